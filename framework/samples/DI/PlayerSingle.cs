using System.Numerics;
using Template.Scripts.DI;

namespace Template.Samples.DI;

/// <summary>
/// A <see cref="SingleMono"/> offered for injection: other components move it. Each move shifts its world position by
/// one world unit per second of frame time along a world axis.
/// </summary>
public sealed class PlayerSingle : SingleMono
{
    /// <summary>Moves along +y by the frame time.</summary>
    public void MoveUp() => Move(Vector3.UnitY);

    /// <summary>Moves along −y by the frame time.</summary>
    public void MoveDown() => Move(-Vector3.UnitY);

    /// <summary>Moves along −x by the frame time.</summary>
    public void MoveLeft() => Move(-Vector3.UnitX);

    /// <summary>Moves along +x by the frame time.</summary>
    public void MoveRight() => Move(Vector3.UnitX);

    private void Move(Vector3 axis) => Transform.Position += axis * Runtime.Time.DeltaTime;
}
