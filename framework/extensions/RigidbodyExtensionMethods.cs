using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;

namespace MVornUtils.ExtensionMethods;

/// <summary>Operations on rigid bodies: steering, jumping, freezing axes and kinematic turns. Velocities are world units per second.</summary>
public static class RigidbodyExtensionMethods
{
    /// <summary>Velocity becomes <paramref name="direction"/> × the current speed; the direction is not normalised.</summary>
    public static void ChangeDirection(this Rigidbody rigidbody, Vector3 direction) =>
        rigidbody.Velocity = direction * StableMath.Length(rigidbody.Velocity);

    /// <summary>Adds the velocity change <paramref name="jumpForce"/> × the body's world up at once, regardless of mass (dynamic bodies only).</summary>
    public static void Jump(this Rigidbody rigidbody, float jumpForce) =>
        rigidbody.AddForce(jumpForce * rigidbody.Transform.Up, ForceMode.VelocityChange);

    /// <summary>Constraints become the three position axes locked, rotation free.</summary>
    public static void FreezePosition(this Rigidbody rigidbody) => rigidbody.Constraints = RigidbodyConstraints.FreezePosition;

    /// <summary>Constraints become the three rotation axes locked, position free.</summary>
    public static void FreezeRotation(this Rigidbody rigidbody) => rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;

    /// <summary>Constraints become all six axes locked.</summary>
    public static void FreezeAll(this Rigidbody rigidbody) => rigidbody.Constraints = RigidbodyConstraints.FreezeAll;

    /// <summary>The Euler form with the angles (<paramref name="xAngle"/>, <paramref name="yAngle"/>, <paramref name="zAngle"/>), degrees.</summary>
    public static void Rotate(this Rigidbody rigidbody, float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        rigidbody.Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    /// <summary>
    /// Turns the body by the rotation of <paramref name="eulerAngles"/> (degrees, z then x then y) through the physics
    /// world's kinematic rotate, which takes effect at the next fixed step: about the body's own axes for
    /// <see cref="Space.Self"/>, about the world axes for <see cref="Space.World"/>.
    /// </summary>
    public static void Rotate(this Rigidbody rigidbody, Vector3 eulerAngles, Space relativeTo = Space.Self) =>
        Turn(rigidbody, Rotations.Euler(eulerAngles), relativeTo);

    /// <summary>
    /// Turns the body by <paramref name="angle"/> degrees about <paramref name="axis"/> through the physics world's
    /// kinematic rotate, which takes effect at the next fixed step: the axis is in the body's own frame for
    /// <see cref="Space.Self"/>, in the world for <see cref="Space.World"/>. An axis of zero length is refused.
    /// </summary>
    public static void Rotate(this Rigidbody rigidbody, Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        float length = StableMath.Length(axis);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentException($"the rigid body on '{rigidbody.SceneObject.Name}' cannot turn about the axis {axis}", nameof(axis));
        }
        Turn(rigidbody, StableMath.FromAxisAngle(axis / length, angle * Rotations.Deg2Rad), relativeTo);
    }

    // A turn in the body's own frame multiplies its rotation on the right; a turn in the world frame on the left.
    private static void Turn(Rigidbody rigidbody, Quaternion turn, Space relativeTo)
    {
        Quaternion current = rigidbody.Rotation;
        Quaternion target = relativeTo == Space.Self ? StableMath.Multiply(current, turn) : StableMath.Multiply(turn, current);
        rigidbody.MoveRotation(StableMath.Normalize(target));
    }
}
