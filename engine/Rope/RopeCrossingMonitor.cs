using System.Numerics;

namespace Cordon.Engine.Rope;

/// <summary>
/// A check for tests and measurements: after every step of a solver it counts the places where a rope has crossed
/// a registered collider's surface — a particle centre or a segment inside the solid, or a segment that swept
/// through a capsule's core line since the previous step (a rope passing through a thin post).
/// </summary>
public sealed class RopeCrossingMonitor : IDisposable
{
    private readonly RopeSolver _solver;
    private readonly float _tolerance;
    private RopeShape[] _shapes = new RopeShape[16];
    private readonly Dictionary<RopeActor, (Vector3[] Positions, int Count, int Version)> _last = [];

    /// <summary>Watches <paramref name="solver"/>; depths up to <paramref name="tolerance"/> world units are not crossings.</summary>
    public RopeCrossingMonitor(RopeSolver solver, float tolerance = 0f)
    {
        _solver = solver;
        _tolerance = tolerance;
        solver.StepEnded += OnStepEnded;
    }

    /// <summary>Crossings counted so far (each particle, segment or sweep that crossed in a step counts once).</summary>
    public int CrossingEvents { get; private set; }

    /// <summary>Of <see cref="CrossingEvents"/>: particle centres inside a collider.</summary>
    public int ParticleCrossings { get; private set; }

    /// <summary>Of <see cref="CrossingEvents"/>: segments reaching inside a collider.</summary>
    public int SegmentCrossings { get; private set; }

    /// <summary>Of <see cref="CrossingEvents"/>: segments that swept through a capsule's core line.</summary>
    public int SweepCrossings { get; private set; }

    /// <summary>Deepest a particle centre or segment was inside a collider, world units (0 if never).</summary>
    public float DeepestPenetration { get; private set; }

    public void Dispose() => _solver.StepEnded -= OnStepEnded;

    private void OnStepEnded(RopeSolver solver)
    {
        var registry = RopeColliderRegistry.Of(solver.Runtime);
        int shapeCount = 0;
        for (int i = 0; i < registry.Count; i++)
        {
            var entry = registry[i];
            if (entry is not null && entry.IsActiveAndEnabled && entry.TryGetWorldShape(out var shape))
            {
                if (shapeCount == _shapes.Length)
                {
                    Array.Resize(ref _shapes, _shapes.Length * 2);
                }
                _shapes[shapeCount++] = shape;
            }
        }
        foreach (var actor in solver.Actors)
        {
            Check(actor, _shapes.AsSpan(0, shapeCount));
        }
    }

    private void Check(RopeActor actor, ReadOnlySpan<RopeShape> shapes)
    {
        var positions = actor.Positions;
        _last.TryGetValue(actor, out var last);
        bool haveLast = last.Positions is not null && last.Count == positions.Length && last.Version == actor.TopologyVersion;
        foreach (ref readonly var shape in shapes)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                float inside = -shape.Distance(positions[i], out _);
                if (inside > _tolerance)
                {
                    ParticleCrossings++;
                    Count(inside);
                    continue;
                }
                if (i == positions.Length - 1 || !actor.IsSegmentIntact(i))
                {
                    continue;
                }
                float segmentInside = -shape.SegmentDistance(positions[i], positions[i + 1], out _, out _);
                if (segmentInside > _tolerance)
                {
                    SegmentCrossings++;
                    Count(segmentInside);
                }
                else if (haveLast && shape.Kind == RopeShapeKind.Capsule && SignedDistance.SweptThroughCore(last.Positions![i], last.Positions[i + 1], positions[i], positions[i + 1], shape.A, shape.B, out _))
                {
                    SweepCrossings++;
                    Count(0f);
                }
            }
        }
        var store = last.Positions is { } kept && kept.Length >= positions.Length ? kept : new Vector3[actor.PoolSize];
        positions.CopyTo(store);
        _last[actor] = (store, positions.Length, actor.TopologyVersion);
    }

    private void Count(float depth)
    {
        CrossingEvents++;
        DeepestPenetration = MathF.Max(DeepestPenetration, depth);
    }
}
