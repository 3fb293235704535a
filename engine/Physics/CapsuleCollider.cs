namespace Cordon.Engine.Physics;

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule along <see cref="Direction"/>: <see cref="Height"/> is the full length including both caps,
/// <see cref="Radius"/> the radius of the caps and the cylinder (local space).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public CapsuleAxis Direction { get; set; } = CapsuleAxis.Y;
}
