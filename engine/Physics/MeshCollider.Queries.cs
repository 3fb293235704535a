/*
 * Answers physics queries against a triangle mesh by walking its tree with visitors that test one
 * triangle at a time in world space. Rays and spheres go through the tree's Sweep and the
 * closed-form tests in Geometry, while capsules, boxes and other convex shapes go through its
 * Query with a world box and then ConvexQueries. Each query builds a visitor, passes it by
 * reference so that the walk updates this very copy, and reads the answer from its fields
 * afterwards. A visitor's Visit returns false to end the walk early. The nearest-hit visitors
 * lower their Best as they go, which narrows the tests still to come.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

// Queries against the triangles, each walking the triangle tree with a struct visitor.
public sealed partial class MeshCollider
{
    /// <summary>
    /// The index array holds three vertex indices per triangle, so triangle 5 uses entries 15, 16
    /// and 17.
    /// </summary>
    private TriangleSupport TriangleAt(int t) =>
        new(_worldVertices[_triangles[3 * t]], _worldVertices[_triangles[3 * t + 1]], _worldVertices[_triangles[3 * t + 2]]);

    /// <summary>
    /// The same lookup as TriangleAt, as plain points for the closed-form tests.
    /// </summary>
    private void Corners(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _worldVertices[_triangles[3 * t]];
        b = _worldVertices[_triangles[3 * t + 1]];
        c = _worldVertices[_triangles[3 * t + 2]];
    }

    internal override bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Best starts at maxDistance, so after a miss distance holds maxDistance and not 0; only
        // the return value tells the two apart.
        var visitor = new RayVisitor(this, origin, dir, maxDistance);
        _tree.Sweep(origin, dir, SweepMargin, ref visitor);
        distance = visitor.Best;
        normal = visitor.Normal;
        return visitor.Hit;
    }

    internal override bool SweepSphere(Vector3 center, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var visitor = new SphereSweepVisitor(this, center, radius, dir, maxDistance);
        // The tree is searched with a slightly enlarged radius, while the visitor tests the exact
        // one, so the margin can add candidates but no hits.
        _tree.Sweep(center, dir, Inflated(radius), ref visitor);
        distance = visitor.Best;
        normal = visitor.Normal;
        return visitor.Hit;
    }

    internal override bool SweepCapsule(Vector3 a, Vector3 b, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        ConvexQueries.CapsuleFrame(a, b, radius, out var support, out var rotation, out var center);
        // The box covers the capsule at its start and at the end of its full travel, and so
        // everything between. It is fixed before the walk; the visitor's Enter shrinks it once a
        // hit is known.
        Vector3 step = dir * maxDistance;
        var r = new Vector3(radius);
        Vector3 min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + step, b + step)) - r;
        Vector3 max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + step, b + step)) + r;
        var visitor = new ConvexSweepVisitor(this, support, rotation, center, dir, maxDistance, a, b, radius);
        _tree.Query(min, max, ref visitor);
        distance = visitor.Best;
        normal = visitor.Normal;
        return visitor.Hit;
    }

    internal override bool OverlapSphere(Vector3 center, float radius)
    {
        var visitor = new SphereOverlapVisitor(this, center, radius);
        // A cube around the sphere also lets in triangles near its corners, which the visitor's
        // distance test turns away.
        _tree.Query(center - new Vector3(radius), center + new Vector3(radius), ref visitor);
        return visitor.Hit;
    }

    /// <summary>
    /// A capsule has no closed-form triangle test here, so it becomes a support map and takes the
    /// general convex route.
    /// </summary>
    internal override bool OverlapCapsule(Vector3 a, Vector3 b, float radius)
    {
        ConvexQueries.CapsuleFrame(a, b, radius, out var support, out var rotation, out var center);
        return OverlapConvex(support, rotation, center);
    }

    internal override bool OverlapConvex(in ConvexSupport support, Quaternion rotation, Vector3 center)
    {
        ConvexBounds(support, rotation, center, out Vector3 min, out Vector3 max);
        var visitor = new ConvexOverlapVisitor(this, support, rotation, center);
        _tree.Query(min, max, ref visitor);
        return visitor.Hit;
    }

    /// <summary>
    /// The support map is centred on its own origin, so the corners become half extents and a
    /// centre. From (0,0,0) to (2,4,6) that is (1,2,3) for both.
    /// </summary>
    internal override bool OverlapsBox(Vector3 min, Vector3 max) =>
        OverlapConvex(ConvexSupport.Box((max - min) * 0.5f), Quaternion.Identity, (min + max) * 0.5f);

    internal override bool CapsulePenetration(Vector3 a, Vector3 b, float radius, out Vector3 pushDirection, out float depth)
    {
        ConvexQueries.CapsuleFrame(a, b, radius, out var support, out var rotation, out var center);
        ConvexBounds(support, rotation, center, out Vector3 min, out Vector3 max);
        var visitor = new PenetrationVisitor(this, support, rotation, center, a, b, radius);
        _tree.Query(min, max, ref visitor);
        pushDirection = visitor.Push;
        depth = visitor.Depth;
        // Depth stays 0 unless some triangle reported a deeper value, so it doubles as the hit
        // flag, and the push is zero when the result is false.
        return visitor.Depth > 0f;
    }

    // How much farther than the moving shape's radius a sweep looks at boxes and bounding spheres (world units): a
    // margin far above the rounding of the exact tests, so that the cheap tests never drop a triangle they would meet.
    private const float SweepMargin = 1e-3f;

    /// <summary>
    /// The margin grows with the radius above 1, as rounding does: 0.5 becomes 0.501 and 10 becomes
    /// 10.01.
    /// </summary>
    private static float Inflated(float radius) => radius + SweepMargin * MathF.Max(1f, radius);

    /// <summary>Whether triangle <paramref name="t"/> lies certainly farther than <paramref name="reach"/> from segment a-b (by its bounding sphere).</summary>
    private bool FarFrom(int t, Vector3 a, Vector3 b, float reach)
    {
        Corners(t, out var p, out var q, out var r);
        // The centroid with the distance to the farthest corner gives a sphere holding the whole
        // triangle. Comparing its centre with the segment can keep a triangle that is out of
        // reach, but does not discard one within it, so a false result only means that the exact
        // test must run.
        Vector3 c = (p + q + r) * (1f / 3f);
        float bound = MathF.Sqrt(MathF.Max(StableMath.DistanceSquared(c, p), MathF.Max(StableMath.DistanceSquared(c, q), StableMath.DistanceSquared(c, r))));
        float limit = reach + bound;
        return StableMath.DistanceSquared(c, Geometry.ClosestOnSegment(c, a, b)) > limit * limit;
    }

    /// <summary>
    /// Fits a world-aligned box around the rotated shape by asking its support map for the farthest
    /// point both ways along each world axis.
    /// </summary>
    private static void ConvexBounds(in ConvexSupport support, Quaternion rotation, Vector3 center, out Vector3 min, out Vector3 max)
    {
        // The conjugate is the inverse only for a unit quaternion, so rotation must be normalized.
        Quaternion inverse = Quaternion.Conjugate(rotation);
        min = center;
        max = center;
        for (int axis = 0; axis < 3; axis++)
        {
            var d = VectorAxis.Unit(axis);
            // The support map works in the shape's own frame: the world axis is rotated into it,
            // and the point found is rotated back. A capsule of radius 0.5 and half segment 2 laid
            // along x gives 2.5 each way on x and 0.5 on y and z.
            JVector local = StableMath.Rotate(inverse, d);
            support.SupportMap(local, out JVector up);
            JVector localNegative = -(Vector3)local;
            support.SupportMap(localNegative, out JVector down);
            max = VectorAxis.With(max, axis, VectorAxis.Get(center, axis) + VectorAxis.Get(StableMath.Rotate(rotation, up), axis));
            min = VectorAxis.With(min, axis, VectorAxis.Get(center, axis) + VectorAxis.Get(StableMath.Rotate(rotation, down), axis));
        }
    }

    /// <summary>
    /// The nearest triangle along a ray; of equally near ones the lowest-numbered, so that the answer does not depend
    /// on the order the tree hands them over.
    /// </summary>
    private struct RayVisitor(MeshCollider mesh, Vector3 origin, Vector3 dir, float maxDistance) : ISweepVisitor
    {
        public bool Hit;
        public float Best = maxDistance;
        public Vector3 Normal;
        private int _triangle;

        /// <summary>
        /// Follows Best, so the reach shortens with each nearer hit.
        /// </summary>
        public readonly float Reach => Best;

        public bool Visit(int triangle)
        {
            mesh.Corners(triangle, out var a, out var b, out var c);
            // The comparison admits t equal to Best so that a hit exactly at maxDistance counts
            // and ties reach the index rule. If triangles 7 and 3 both lie at t = 2, 3 replaces 7
            // when it comes second, and 7 is refused when it does.
            if (Geometry.RayTriangle(origin, dir, a, b, c, out float t) && t <= Best && !(Hit && t == Best && triangle > _triangle))
            {
                Hit = true;
                Best = t;
                _triangle = triangle;
                // The winding may face either way, so the normal is flipped against the ray. A
                // triangle with almost no area falls back to -dir.
                Vector3 n = Geometry.SafeNormalize(StableMath.Cross(b - a, c - a), -dir);
                Normal = StableMath.Dot(n, dir) > 0f ? -n : n;
            }
            // The walk goes on after a hit, since a later triangle may be nearer.
            return true;
        }
    }

    /// <summary>
    /// The first triangle a moving sphere touches; of equally near ones the lowest-numbered (see <see cref="RayVisitor"/>).
    /// Touching at the start ends the walk: every such triangle gives the same answer (distance 0, normal −dir).
    /// </summary>
    private struct SphereSweepVisitor(MeshCollider mesh, Vector3 center, float radius, Vector3 dir, float maxDistance) : ISweepVisitor
    {
        public bool Hit;
        public float Best = maxDistance;
        public Vector3 Normal;
        private int _triangle;

        public readonly float Reach => Best;

        public bool Visit(int triangle)
        {
            mesh.Corners(triangle, out var a, out var b, out var c);
            // Leaves the best hit untouched on a miss, on a farther hit, and on an equal one with
            // a higher index.
            if (!Geometry.SphereTriangle(center, radius, dir, a, b, c, out float t) || t > Best || (Hit && t == Best && triangle > _triangle))
            {
                return true;
            }
            Hit = true;
            _triangle = triangle;
            if (t <= 0f)
            {
                // A start already touching (or a rounding just before it): distance 0, whichever triangle it was.
                Best = 0f;
                Normal = -dir;
                return false;
            }
            Best = t;
            // The normal runs from the contact point to the sphere's centre at the moment of
            // touching, so on an edge or corner it leans away from it and need not be the face
            // normal.
            Vector3 moved = center + dir * t;
            Normal = Geometry.SafeNormalize(moved - Geometry.ClosestOnTriangle(moved, a, b, c), -dir);
            return true;
        }
    }

    /// <summary>
    /// Finds the first triangle that blocks a moving capsule. It carries the capsule twice: as a
    /// support map for the exact sweep, and as a, b and radius for the cheap rejections.
    /// </summary>
    private struct ConvexSweepVisitor(MeshCollider mesh, ConvexSupport support, Quaternion rotation, Vector3 center, Vector3 dir, float maxDistance, Vector3 a, Vector3 b, float radius) : ITriangleVisitor
    {
        public bool Hit;
        public float Best = maxDistance;
        public Vector3 Normal;

        public readonly Vector3 Heading => dir;

        public readonly bool Enter(Vector3 min, Vector3 max)
        {
            // Rebuilt from the current Best on each call, so once a hit at 2 is known in a sweep
            // of 10, boxes touched only by the last 8 units are refused.
            Vector3 step = dir * Best;
            Vector3 lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + step, b + step)) - new Vector3(radius);
            Vector3 hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + step, b + step)) + new Vector3(radius);
            return lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y && lo.Z <= max.Z && hi.Z >= min.Z;
        }

        public bool Visit(int triangle)
        {
            // The capsule moves at most Best, so a triangle farther than radius + Best from its
            // starting axis cannot be met, whatever the direction.
            if (mesh.FarFrom(triangle, a, b, radius + Best))
            {
                return true;
            }
            var shape = mesh.TriangleAt(triangle);
            if (ConvexQueries.SweepTriangle(support, rotation, center, dir, Best, shape, out float t, out Vector3 n) && t <= Best)
            {
                // At distance 0 the sweep reports -dir as normal, which says nothing about the
                // surface, so the real contact normal is fetched.
                if (t <= 0f)
                {
                    // Touching at the start: only a triangle the motion goes into blocks it.
                    n = ConvexQueries.ContactNormal(support, rotation, center, shape);
                    // A motion along the surface or out of it is let through, so a capsule resting
                    // on a floor can slide or lift off. A zero normal gives 0 and is let through
                    // too. For a floor normal of +y, moving along x gives 0 and passes, while
                    // moving down gives -1 and blocks.
                    if (StableMath.Dot(n, dir) >= -1e-3f)
                    {
                        return true;
                    }
                }
                Hit = true;
                Best = t;
                Normal = n;
                // Nothing can be nearer than 0, so a blocking contact at the start ends the walk.
                return t > 0f;
            }
            return true;
        }
    }

    private struct SphereOverlapVisitor(MeshCollider mesh, Vector3 center, float radius) : ITriangleVisitor
    {
        public readonly Vector3 Heading => Vector3.Zero;

        /// <summary>
        /// The box given to the query already bounds the sphere and does not change, so there is
        /// nothing further to narrow.
        /// </summary>
        public readonly bool Enter(Vector3 min, Vector3 max) => true;

        public bool Hit;

        public bool Visit(int triangle)
        {
            mesh.Corners(triangle, out var a, out var b, out var c);
            // Overwriting Hit is sound because the walk stops at the first true. Exact touching
            // counts as overlap.
            Hit = StableMath.DistanceSquared(Geometry.ClosestOnTriangle(center, a, b, c), center) <= radius * radius;
            return !Hit;
        }
    }

    private struct ConvexOverlapVisitor(MeshCollider mesh, ConvexSupport support, Quaternion rotation, Vector3 center) : ITriangleVisitor
    {
        public readonly Vector3 Heading => Vector3.Zero;

        public readonly bool Enter(Vector3 min, Vector3 max) => true;

        public bool Hit;

        public bool Visit(int triangle)
        {
            // One overlapping triangle settles the answer, so the walk ends there.
            Hit = ConvexQueries.OverlapTriangle(support, rotation, center, mesh.TriangleAt(triangle));
            return !Hit;
        }
    }

    /// <summary>
    /// Keeps the push of the single deepest triangle; pushes are neither added nor averaged, so a
    /// capsule touching several may still meet another after moving by the result.
    /// </summary>
    private struct PenetrationVisitor(MeshCollider mesh, ConvexSupport support, Quaternion rotation, Vector3 center, Vector3 a, Vector3 b, float radius) : ITriangleVisitor
    {
        public readonly Vector3 Heading => Vector3.Zero;

        public readonly bool Enter(Vector3 min, Vector3 max) => true;

        public float Depth;
        public Vector3 Push;

        public bool Visit(int triangle)
        {
            // No sweep here, so the reach is the bare radius.
            if (mesh.FarFrom(triangle, a, b, radius))
            {
                return true;
            }
            var shape = mesh.TriangleAt(triangle);
            // The penetration query is run only on triangles that pass the overlap test.
            if (!ConvexQueries.OverlapTriangle(support, rotation, center, shape))
            {
                return true;
            }
            // Depth starts at 0 and must be exceeded, so of equally deep triangles the first
            // visited stays. Depths of 0.02, 0.05 and 0.03 leave 0.05.
            if (ConvexQueries.PenetrationTriangle(support, rotation, center, shape, out Vector3 push, out float depth) && depth > Depth)
            {
                Depth = depth;
                Push = push;
            }
            // The deepest triangle may come last, so the walk is not cut short.
            return true;
        }
    }
}
