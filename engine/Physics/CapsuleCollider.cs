using System.Numerics;
using Cordon.Engine.Mathematics;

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
/// <see cref="Radius"/> the radius of the caps and the cylinder (local space). The object's scale along the axis
/// scales the height, the larger of the other two scales the radius; the height never falls below twice the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Radius in world units after the object's scale.</summary>
    public float WorldRadius { get; private set; }

    /// <summary>Full length in world units, caps included, after the object's scale.</summary>
    public float WorldHeight { get; private set; }

    /// <summary>Unit world direction of the capsule's axis, from <see cref="WorldPointA"/> to <see cref="WorldPointB"/>.</summary>
    public Vector3 WorldAxis { get; private set; } = Vector3.UnitY;

    /// <summary>World centre of the lower cap (towards the negative local axis).</summary>
    public Vector3 WorldPointA { get; private set; }

    /// <summary>World centre of the upper cap (towards the positive local axis).</summary>
    public Vector3 WorldPointB { get; private set; }

    private protected override void ComputeWorldShape(in Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        Vector3 s = Vector3.Abs(lossyScale);
        int axis = (int)_direction;
        float axisScale = VectorAxis.Get(s, axis);
        float radiusScale = axis switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        Vector3 worldAxis = StableMath.Rotate(WorldRotation, VectorAxis.Unit(axis));
        WorldRadius = MathF.Abs(_radius) * radiusScale;
        WorldHeight = MathF.Max(MathF.Abs(_height) * axisScale, 2f * WorldRadius);
        WorldAxis = worldAxis;
        float halfSegment = WorldHeight * 0.5f - WorldRadius;
        WorldPointA = WorldCenter - worldAxis * halfSegment;
        WorldPointB = WorldCenter + worldAxis * halfSegment;
        Support = ConvexSupport.Capsule(WorldRadius, halfSegment);
        SupportRotation = ConvexQueries.FromTo(Vector3.UnitY, worldAxis);
        BoundsMin = Vector3.Min(WorldPointA, WorldPointB) - new Vector3(WorldRadius);
        BoundsMax = Vector3.Max(WorldPointA, WorldPointB) + new Vector3(WorldRadius);
    }

    internal override bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        CapsuleMath.RayCast(WorldPointA, WorldPointB, WorldRadius, origin, dir, maxDistance, out distance, out normal);

    internal override bool SweepSphere(Vector3 center, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        CapsuleMath.SweepSphere(WorldPointA, WorldPointB, WorldRadius, center, radius, dir, maxDistance, out distance, out normal);

    internal override bool OverlapSphere(Vector3 center, float radius) =>
        CapsuleMath.OverlapSphere(WorldPointA, WorldPointB, WorldRadius, center, radius);

    internal override bool OverlapCapsule(Vector3 a, Vector3 b, float radius) =>
        CapsuleMath.OverlapCapsule(WorldPointA, WorldPointB, WorldRadius, a, b, radius);
}
