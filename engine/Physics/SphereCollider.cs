/*
 * Answers ray, sweep and overlap queries for a sphere in world space. ComputeWorldShape derives
 * the world radius, support shape and bounds, and the queries read that radius with WorldCenter,
 * so it must run after a change before they see it. Casts reduce to a ray against a sphere,
 * overlaps to a distance against summed radii.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local space; scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Radius in world units after the object's scale.</summary>
    public float WorldRadius { get; private set; }

    private protected override void ComputeWorldShape(in Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        Vector3 s = Vector3.Abs(lossyScale);
        // Signs are dropped, so mirrored scales work: radius 0.5 under scale (1, -3, 2) gives 1.5.
        WorldRadius = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        Support = ConvexSupport.Sphere(WorldRadius);
        SupportRotation = Quaternion.Identity;
        BoundsMin = WorldCenter - new Vector3(WorldRadius);
        BoundsMax = WorldCenter + new Vector3(WorldRadius);
    }

    internal override bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (Geometry.RaySphere(origin, dir, WorldCenter, WorldRadius, out float t) && t <= maxDistance)
        {
            distance = t;
            normal = t <= 0f ? Vector3.Zero : Geometry.SafeNormalize(origin + dir * t - WorldCenter, -dir);
            return true;
        }
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    internal override bool SweepSphere(Vector3 center, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The moving sphere touches when the centres are both radii apart, so its centre is cast
        // as a ray against a sphere grown by radius.
        if (Geometry.RaySphere(center, dir, WorldCenter, WorldRadius + radius, out float t) && t <= maxDistance)
        {
            distance = t;
            // A sweep that starts in contact reports -dir, where RayCast gives a zero normal.
            normal = t <= 0f ? -dir : Geometry.SafeNormalize(center + dir * t - WorldCenter, -dir);
            return true;
        }
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    internal override bool OverlapSphere(Vector3 center, float radius)
    {
        float sum = WorldRadius + radius;
        // Comparing squares avoids a root; touching counts as overlap.
        return StableMath.DistanceSquared(center, WorldCenter) <= sum * sum;
    }

    internal override bool OverlapCapsule(Vector3 a, Vector3 b, float radius)
    {
        float sum = WorldRadius + radius;
        return StableMath.DistanceSquared(Geometry.ClosestOnSegment(WorldCenter, a, b), WorldCenter) <= sum * sum;
    }
}
