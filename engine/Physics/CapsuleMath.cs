/*
 * Treats a capsule as the points within r of segment a-b, so each query becomes a distance or ray
 * test against that segment. Nothing is stored; callers pass world-space ends and a unit
 * direction, and get zero distance and normal on a miss.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>Closed-form queries against a world-space capsule a-b of a radius, shared by capsule colliders and movers.</summary>
internal static class CapsuleMath
{
    public static bool RayCast(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (Geometry.RayCapsule(origin, dir, a, b, r, out float t) && t <= maxDistance)
        {
            distance = t;
            Vector3 point = origin + dir * t;
            // The surface normal points from the nearest segment point to the hit; -dir stands in
            // when that difference is too short to normalize.
            normal = t <= 0f ? Vector3.Zero : Geometry.SafeNormalize(point - Geometry.ClosestOnSegment(point, a, b), -dir);
            return true;
        }
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    public static bool SweepSphere(Vector3 a, Vector3 b, float r, Vector3 center, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Adding the sphere's radius to the capsule's lets its centre travel as a ray: radii 0.5
        // and 0.25 meet when the centre is 0.75 from the segment.
        if (Geometry.RayCapsule(center, dir, a, b, r + radius, out float t) && t <= maxDistance)
        {
            distance = t;
            Vector3 moved = center + dir * t;
            normal = t <= 0f ? -dir : Geometry.SafeNormalize(moved - Geometry.ClosestOnSegment(moved, a, b), -dir);
            return true;
        }
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    public static bool OverlapSphere(Vector3 a, Vector3 b, float r, Vector3 center, float radius)
    {
        float sum = r + radius;
        return StableMath.DistanceSquared(Geometry.ClosestOnSegment(center, a, b), center) <= sum * sum;
    }

    public static bool OverlapCapsule(Vector3 a, Vector3 b, float r, Vector3 p, Vector3 q, float radius)
    {
        // Two capsules overlap when their segments come within the summed radii, touching
        // included.
        Geometry.ClosestSegmentSegment(a, b, p, q, out Vector3 c1, out Vector3 c2);
        float sum = r + radius;
        return StableMath.DistanceSquared(c1, c2) <= sum * sum;
    }
}
