/*
 * Answers ray, sweep, overlap and penetration questions between one query shape and either a
 * convex collider or a single triangle, by handing both to Jitter2's narrow phase. The query shape
 * goes in as shape A and the target as shape B, so the solver's normal is negated to point from
 * the target back to the query. Capsule callers first turn their two end points into a support
 * map, rotation and centre with CapsuleFrame. Both sweep variants finish in SweepResult, which
 * settles range and normal. No state is kept between calls.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Cordon.Engine.Physics;

/// <summary>Narrow-phase tests of a convex collider against query shapes, through Jitter2's support-map algorithms.</summary>
internal static class ConvexQueries
{
    /// <summary>The capsule a-b as a y-axis support map, a rotation taking +y onto a→b, and its centre.</summary>
    public static void CapsuleFrame(Vector3 a, Vector3 b, float radius, out ConvexSupport support, out Quaternion rotation, out Vector3 center)
    {
        // The support map only knows a capsule along its own +y, so the direction of a-b moves
        // into the rotation. For a = (0,0,0), b = (0,0,4) this gives centre (0,0,2), half segment
        // 2 and a quarter turn about x.
        Vector3 axis = b - a;
        float length = StableMath.Length(axis);
        center = (a + b) * 0.5f;
        support = ConvexSupport.Capsule(radius, length * 0.5f);
        // With coinciding ends the capsule is a sphere, for which any rotation serves; identity
        // avoids dividing by a length near zero.
        rotation = length > 1e-9f ? FromTo(Vector3.UnitY, axis / length) : Quaternion.Identity;
    }

    /// <summary>Shortest rotation turning unit <paramref name="from"/> onto unit <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        // The dot product is the cosine of the angle between the two, which holds only for unit
        // inputs.
        float d = StableMath.Dot(from, to);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.999999f)
        {
            // For opposite vectors both the cross product and 1 + d vanish, so the general formula
            // has no axis to offer. Any axis perpendicular to from works for the half turn; the
            // helper vector is switched to z when from lies close to x, so that the cross product
            // stays well away from zero.
            Vector3 orthogonal = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return StableMath.FromAxisAngle(StableMath.Normalize(StableMath.Cross(from, orthogonal)), MathF.PI);
        }
        // The cross product has length sin θ and the real part is 1 + cos θ, which after
        // normalizing is the quaternion of half the angle, without trigonometry. For a right angle
        // the parts are 1 and 1, giving 0.707 each, a turn of 90°.
        Vector3 c = StableMath.Cross(from, to);
        return StableMath.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>
    /// The solver's lambda counts multiples of dir, so it is a distance only when dir has unit
    /// length. A hit exactly at maxDistance counts; a miss reports distance 0 and a zero normal, so
    /// check the return value first.
    /// </summary>
    public static bool RayCast(Collider collider, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var support = collider.Support;
        JQuaternion rotation = collider.SupportRotation;
        JVector position = collider.WorldCenter;
        JVector o = origin;
        JVector d = dir;
        if (NarrowPhase.RayCast(support, rotation, position, o, d, out float lambda, out JVector n) && lambda <= maxDistance)
        {
            distance = lambda;
            normal = n;
            return true;
        }
        distance = 0f;
        normal = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// The query moves along dir while the collider has zero sweep, so lambda is the query's own
    /// travel, in multiples of dir.
    /// </summary>
    public static bool Sweep(Collider collider, in ConvexSupport query, Quaternion queryRotation, Vector3 center, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var target = collider.Support;
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = collider.SupportRotation;
        JVector positionA = center;
        JVector positionB = collider.WorldCenter;
        JVector sweepA = dir;
        JVector sweepB = JVector.Zero;
        bool hit = NarrowPhase.Sweep(query, target, rotationA, rotationB, positionA, positionB, sweepA, sweepB,
            out _, out _, out JVector n, out float lambda);
        return SweepResult(hit, lambda, n, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Yes or no only; use Penetration when the way out is needed as well.
    /// </summary>
    public static bool Overlap(Collider collider, in ConvexSupport query, Quaternion queryRotation, Vector3 center)
    {
        var target = collider.Support;
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = collider.SupportRotation;
        JVector positionA = center;
        JVector positionB = collider.WorldCenter;
        return NarrowPhase.Overlap(query, target, rotationA, rotationB, positionA, positionB);
    }

    /// <summary>
    /// Gives the direction and distance by which to move the query shape, not the collider, to
    /// separate the two.
    /// </summary>
    public static bool Penetration(Collider collider, in ConvexSupport query, Quaternion queryRotation, Vector3 center, out Vector3 pushDirection, out float depth)
    {
        var target = collider.Support;
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = collider.SupportRotation;
        JVector positionA = center;
        JVector positionB = collider.WorldCenter;
        NarrowPhase.Collision(query, target, rotationA, rotationB, positionA, positionB, out _, out _, out JVector n, out float penetration);
        // The solver fills its outputs for separated shapes too, so the sign of the depth decides;
        // a depth of exactly 0 is no penetration.
        if (penetration <= 0f)
        {
            pushDirection = Vector3.Zero;
            depth = 0f;
            return false;
        }
        // A normal too short to normalize falls back to straight up, so a true result comes with a
        // unit direction.
        pushDirection = Geometry.SafeNormalize(-(Vector3)n, Vector3.UnitY);
        depth = penetration;
        return true;
    }

    /// <summary>Unit direction from the collider towards the query shape at their closest (or deepest) points, touching or not.</summary>
    public static Vector3 ContactNormal(Collider collider, in ConvexSupport query, Quaternion queryRotation, Vector3 center)
    {
        var target = collider.Support;
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = collider.SupportRotation;
        JVector positionA = center;
        JVector positionB = collider.WorldCenter;
        NarrowPhase.Collision(query, target, rotationA, rotationB, positionA, positionB, out _, out _, out JVector n, out _);
        // The fallback here is zero rather than a made-up direction: a caller comparing it with a
        // motion gets a dot product of 0, meaning neither into nor away from the surface.
        return Geometry.SafeNormalize(-(Vector3)n, Vector3.Zero);
    }

    /// <summary>Like <see cref="ContactNormal(Collider, in ConvexSupport, Quaternion, Vector3)"/> against a triangle.</summary>
    public static Vector3 ContactNormal(in ConvexSupport query, Quaternion queryRotation, Vector3 center, in TriangleSupport triangle)
    {
        // The triangle's corners are already in world space, so the target needs no rotation and
        // sits at the origin. Any other frame here would move it twice.
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = JQuaternion.Identity;
        JVector positionA = center;
        JVector positionB = JVector.Zero;
        NarrowPhase.Collision(query, triangle, rotationA, rotationB, positionA, positionB, out _, out _, out JVector n, out _);
        return Geometry.SafeNormalize(-(Vector3)n, Vector3.Zero);
    }

    /// <summary>Like <see cref="Sweep"/> with a triangle as the target.</summary>
    public static bool SweepTriangle(in ConvexSupport query, Quaternion queryRotation, Vector3 center, Vector3 dir, float maxDistance, in TriangleSupport triangle, out float distance, out Vector3 normal)
    {
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = JQuaternion.Identity;
        JVector positionA = center;
        JVector positionB = JVector.Zero;
        JVector sweepA = dir;
        JVector sweepB = JVector.Zero;
        bool hit = NarrowPhase.Sweep(query, triangle, rotationA, rotationB, positionA, positionB, sweepA, sweepB,
            out _, out _, out JVector n, out float lambda);
        return SweepResult(hit, lambda, n, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// The triangle carries world corners, hence the identity frame for the target.
    /// </summary>
    public static bool OverlapTriangle(in ConvexSupport query, Quaternion queryRotation, Vector3 center, in TriangleSupport triangle)
    {
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = JQuaternion.Identity;
        JVector positionA = center;
        JVector positionB = JVector.Zero;
        return NarrowPhase.Overlap(query, triangle, rotationA, rotationB, positionA, positionB);
    }

    public static bool PenetrationTriangle(in ConvexSupport query, Quaternion queryRotation, Vector3 center, in TriangleSupport triangle, out Vector3 pushDirection, out float depth)
    {
        JQuaternion rotationA = queryRotation;
        JQuaternion rotationB = JQuaternion.Identity;
        JVector positionA = center;
        JVector positionB = JVector.Zero;
        NarrowPhase.Collision(query, triangle, rotationA, rotationB, positionA, positionB, out _, out _, out JVector n, out float penetration);
        // Same rule as Penetration: only a strictly positive depth counts, and otherwise both
        // outputs are zeroed.
        if (penetration <= 0f)
        {
            pushDirection = Vector3.Zero;
            depth = 0f;
            return false;
        }
        pushDirection = Geometry.SafeNormalize(-(Vector3)n, Vector3.UnitY);
        depth = penetration;
        return true;
    }

    // A sweep's answer as the queries report it: a hit within reach, at distance 0 when it starts overlapping
    // (its normal then faces back along the sweep), otherwise a unit normal facing the caster.
    private static bool SweepResult(bool hit, float lambda, JVector n, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The finiteness test is needed besides the range test, because a NaN lambda compares
        // false with maxDistance and would otherwise pass as a hit.
        if (!hit || lambda > maxDistance || !float.IsFinite(lambda))
        {
            distance = 0f;
            normal = Vector3.Zero;
            return false;
        }
        // A slightly negative lambda, say -0.002, becomes distance 0 and so takes the
        // starting-overlap normal, -dir, on the next step.
        distance = MathF.Max(lambda, 0f);
        normal = distance <= 0f ? -dir : Geometry.SafeNormalize(-(Vector3)n, -dir);
        return true;
    }
}
