using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.Utils;

/// <summary>A gradual turn towards a point.</summary>
public static class LookAtMyTarget
{
    /// <summary>
    /// Sets the world rotation of <paramref name="lookingTransform"/> to the spherical interpolation, by
    /// <paramref name="rotationDeltaTime"/> limited to [0, 1], from its current rotation to the one that looks from its
    /// world position towards the world point <paramref name="target"/> with world up as up. A target at the
    /// transform's own position turns it towards the identity rotation, as the engine's look rotation of a zero
    /// direction is the identity.
    /// </summary>
    public static void LookAtThis(Transform lookingTransform, Vector3 target, float rotationDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(lookingTransform);
        Quaternion look = Rotations.LookRotation(target - lookingTransform.Position, Vector3.UnitY);
        lookingTransform.Rotation = Rotations.Slerp(lookingTransform.Rotation, look, rotationDeltaTime);
    }
}
