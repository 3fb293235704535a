using System.Numerics;
using Cordon.Engine.SceneGraph;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

// Ray casts, sphere casts and overlaps. All of them see the colliders as of the last refresh (see the class summary),
// consider only registered colliders on a layer of the mask, skip triggers unless the trigger switch lets them in,
// and allocate nothing. Ties between equally near hits go to the collider registered first.
public sealed partial class PhysicsWorld
{
    // Longest reach a cast's broad phase considers (world units); longer casts are clipped to it.
    private const float MaxReach = 100_000f;

    /// <summary>The mask used when a query names none: every layer.</summary>
    public static LayerMask DefaultRaycastLayers => LayerMask.Everything;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length; normalised here) for
    /// at most <paramref name="maxDistance"/> world units and reports the nearest surface it meets. A collider whose
    /// shape contains the origin is not reported (the ray leaves it without meeting its surface from outside);
    /// mesh triangles are met from either side. A zero direction or a negative distance meets nothing.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out PhysicsHit hit, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, out Vector3 dir, out float reach))
        {
            return false;
        }
        EnsureFresh();
        Vector3 end = origin + dir * reach;
        var sink = new RaySink(origin, dir, reach, mask, HitsTriggers(triggers));
        var box = new JBoundingBox(Vector3.Min(origin, end), Vector3.Max(origin, end));
        _tree.Query(ref sink, box);
        if (sink.Best is null)
        {
            return false;
        }
        hit = new PhysicsHit(sink.Best, origin + dir * sink.Distance, sink.Normal, sink.Distance);
        return true;
    }

    /// <summary><see cref="RayCast(Vector3, Vector3, float, LayerMask, out PhysicsHit, QueryTriggers)"/> against <see cref="DefaultRaycastLayers"/> with the default trigger setting.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out PhysicsHit hit) =>
        RayCast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> (its centre) along
    /// <paramref name="direction"/> (normalised here) for at most <paramref name="maxDistance"/> and reports the
    /// first collider it touches, with the distance the centre travelled until then. A collider the sphere already
    /// overlaps at the origin is reported at distance 0 (point = origin, normal = −direction), ahead of any other.
    /// Touching exactly at the end of the sweep counts. A zero direction or a negative distance meets nothing.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out PhysicsHit hit, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        hit = default;
        CheckRadius(radius);
        if (!PrepareCast(origin, direction, maxDistance, out Vector3 dir, out float reach))
        {
            return false;
        }
        EnsureFresh();
        Vector3 end = origin + dir * reach;
        var r = new Vector3(radius);
        var sink = new SphereSink(origin, radius, dir, reach, mask, HitsTriggers(triggers));
        var box = new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        _tree.Query(ref sink, box);
        if (sink.Best is null)
        {
            return false;
        }
        Vector3 point = sink.Distance <= 0f ? origin : origin + dir * sink.Distance - sink.Normal * radius;
        hit = new PhysicsHit(sink.Best, point, sink.Normal, sink.Distance);
        return true;
    }

    /// <summary>Hands every collider the sphere overlaps (touching counts) to <paramref name="sink"/>, each once.</summary>
    public void OverlapSphere<TSink>(Vector3 center, float radius, LayerMask mask, ref TSink sink, QueryTriggers triggers = QueryTriggers.UseDefault)
        where TSink : struct, IColliderSink
    {
        CheckRadius(radius);
        EnsureFresh();
        var r = new Vector3(radius);
        var overlap = new OverlapSink<TSink>(sink, center, center, radius, mask, HitsTriggers(triggers));
        var box = new JBoundingBox(center - r, center + r);
        _tree.Query(ref overlap, box);
        sink = overlap.Sink;
    }

    /// <summary>Hands every collider the capsule with cap centres <paramref name="a"/> and <paramref name="b"/> overlaps to <paramref name="sink"/>, each once.</summary>
    public void OverlapCapsule<TSink>(Vector3 a, Vector3 b, float radius, LayerMask mask, ref TSink sink, QueryTriggers triggers = QueryTriggers.UseDefault)
        where TSink : struct, IColliderSink
    {
        CheckRadius(radius);
        EnsureFresh();
        var r = new Vector3(radius);
        var overlap = new OverlapSink<TSink>(sink, a, b, radius, mask, HitsTriggers(triggers));
        var box = new JBoundingBox(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        _tree.Query(ref overlap, box);
        sink = overlap.Sink;
    }

    /// <summary>Writes the colliders the sphere overlaps into <paramref name="results"/> and returns how many; more than fit are dropped.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, Span<Collider?> results, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        _overlapResults.Clear();
        var collector = new ListSink(_overlapResults);
        OverlapSphere(center, radius, mask, ref collector, triggers);
        return CopyOverlaps(results);
    }

    /// <summary>Writes the colliders the capsule overlaps into <paramref name="results"/> and returns how many; more than fit are dropped.</summary>
    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, LayerMask mask, Span<Collider?> results, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        _overlapResults.Clear();
        var collector = new ListSink(_overlapResults);
        OverlapCapsule(a, b, radius, mask, ref collector, triggers);
        return CopyOverlaps(results);
    }

    private readonly List<Collider> _overlapResults = [];

    private int CopyOverlaps(Span<Collider?> results)
    {
        int count = Math.Min(results.Length, _overlapResults.Count);
        for (int i = 0; i < count; i++)
        {
            results[i] = _overlapResults[i];
        }
        _overlapResults.Clear();
        return count;
    }

    private readonly struct ListSink(List<Collider> list) : IColliderSink
    {
        public void Add(Collider collider) => list.Add(collider);
    }

    internal void QueryTree<TSink>(ref TSink sink, Vector3 min, Vector3 max) where TSink : struct, ISink<IDynamicTreeProxy>
    {
        var box = new JBoundingBox(min, max);
        _tree.Query(ref sink, box);
    }

    private static void CheckRadius(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be a finite number of at least 0 world units");
        }
    }

    private static bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir, out float reach)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            throw new ArgumentException($"cast origin {origin} is not finite", nameof(origin));
        }
        float length = StableMath.Length(direction);
        dir = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
        reach = float.IsNaN(maxDistance) ? -1f : MathF.Min(maxDistance, MaxReach);
        return dir != Vector3.Zero && reach >= 0f;
    }

    private static bool Accepts(Collider collider, LayerMask mask, bool triggers) =>
        (triggers || !collider.IsTrigger) && mask.Contains(collider.Layer);

    private static bool Better(Collider candidate, float distance, Collider? best, float bestDistance) =>
        best is null || distance < bestDistance || (distance == bestDistance && candidate.Id < best.Id);

    private struct RaySink(Vector3 origin, Vector3 dir, float reach, LayerMask mask, bool triggers) : ISink<IDynamicTreeProxy>
    {
        public Collider? Best;
        public float Distance;
        public Vector3 Normal;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderProxy { Owner: var collider } || !Accepts(collider, mask, triggers))
            {
                return;
            }
            if (collider.RayCast(origin, dir, reach, out float distance, out Vector3 normal) && distance > 0f && Better(collider, distance, Best, Distance))
            {
                Best = collider;
                Distance = distance;
                Normal = normal;
            }
        }
    }

    private struct SphereSink(Vector3 origin, float radius, Vector3 dir, float reach, LayerMask mask, bool triggers) : ISink<IDynamicTreeProxy>
    {
        public Collider? Best;
        public float Distance;
        public Vector3 Normal;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderProxy { Owner: var collider } || !Accepts(collider, mask, triggers))
            {
                return;
            }
            float limit = Best is null ? reach : Distance;
            if (collider.SweepSphere(origin, radius, dir, limit, out float distance, out Vector3 normal) && Better(collider, distance, Best, Distance))
            {
                Best = collider;
                Distance = distance;
                Normal = normal;
            }
        }
    }

    private struct OverlapSink<TSink>(TSink sink, Vector3 a, Vector3 b, float radius, LayerMask mask, bool triggers) : ISink<IDynamicTreeProxy>
        where TSink : struct, IColliderSink
    {
        public TSink Sink = sink;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderProxy { Owner: var collider } || !Accepts(collider, mask, triggers))
            {
                return;
            }
            bool overlaps = a == b ? collider.OverlapSphere(a, radius) : collider.OverlapCapsule(a, b, radius);
            if (overlaps)
            {
                Sink.Add(collider);
            }
        }
    }
}
