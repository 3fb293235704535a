using System.Numerics;

namespace Cordon.Engine.Rope;

/// <summary>
/// A check for tests and measurements: it counts the places where a rope has crossed a registered collider's
/// surface — after every step of a solver, a particle centre or a segment inside the solid; and after every substep,
/// a segment that swept through a capsule's core line in that substep (a rope passing through a thin post). The
/// sweep follows the path the solver actually took, substep by substep: between the ends of a whole step the
/// straight line from where a particle was to where it is can cut through a post that the rope went round.
/// </summary>
public sealed class RopeCrossingMonitor : IDisposable
{
    private readonly RopeSolver _solver;
    private readonly float _tolerance;
    private readonly Action<RopeActor, int> _onSubstep;
    private RopeShape[] _shapes = new RopeShape[16];
    private int _shapeCount;
    private readonly Dictionary<RopeActor, Track> _tracks = [];

    /// <summary>Watches <paramref name="solver"/>; depths up to <paramref name="tolerance"/> world units are not crossings.</summary>
    public RopeCrossingMonitor(RopeSolver solver, float tolerance = 0f)
    {
        _solver = solver;
        _tolerance = tolerance;
        _onSubstep = OnSubstepEnded;
        solver.StepEnded += OnStepEnded;
        solver.SubstepEnded += _onSubstep;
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

    public void Dispose()
    {
        _solver.StepEnded -= OnStepEnded;
        _solver.SubstepEnded -= _onSubstep;
    }

    private void GatherShapes(RopeSolver solver)
    {
        var registry = RopeColliderRegistry.Of(solver.Runtime);
        _shapeCount = 0;
        for (int i = 0; i < registry.Count; i++)
        {
            var entry = registry[i];
            if (entry is not null && entry.IsActiveAndEnabled && entry.TryGetWorldShape(out var shape))
            {
                if (_shapeCount == _shapes.Length)
                {
                    Array.Resize(ref _shapes, _shapes.Length * 2);
                }
                _shapes[_shapeCount++] = shape;
            }
        }
    }

    private void OnSubstepEnded(RopeActor actor, int substep)
    {
        int count = actor.ParticleCount;
        if (!_tracks.TryGetValue(actor, out var track) || track.From.Length < count)
        {
            track = new Track(actor.PoolSize);
            _tracks[actor] = track;
        }
        if (substep == 0)
        {
            GatherShapes(_solver);
            actor.StepStartPositions.CopyTo(track.From);
            Array.Clear(track.Swept, 0, count);
            track.Started = true;
        }
        else if (!track.Started)
        {
            // Watching began inside this step: its path is known from the next step on.
            return;
        }
        var lanes = actor.Lanes;
        for (int i = 0; i < count; i++)
        {
            track.To[i] = lanes.Position(i);
        }
        for (int j = 0; j < _shapeCount; j++)
        {
            ref readonly var shape = ref _shapes[j];
            if (shape.Kind != RopeShapeKind.Capsule)
            {
                continue;
            }
            for (int i = 0; i < count - 1; i++)
            {
                if (!track.Swept[i] && actor.IsSegmentIntact(i)
                    && SignedDistance.SweptThroughCore(track.From[i], track.From[i + 1], track.To[i], track.To[i + 1], shape.A, shape.B, out _))
                {
                    // Once a step per segment, as the other kinds of crossing are counted.
                    track.Swept[i] = true;
                    SweepCrossings++;
                    Count(0f);
                }
            }
        }
        (track.From, track.To) = (track.To, track.From);
    }

    private void OnStepEnded(RopeSolver solver)
    {
        GatherShapes(solver);
        foreach (var actor in solver.Actors)
        {
            Check(actor, _shapes.AsSpan(0, _shapeCount));
        }
    }

    private void Check(RopeActor actor, ReadOnlySpan<RopeShape> shapes)
    {
        var positions = actor.Positions;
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
            }
        }
    }

    private void Count(float depth)
    {
        CrossingEvents++;
        DeepestPenetration = MathF.Max(DeepestPenetration, depth);
    }

    /// <summary>An actor's particles at the start and the end of the substep being checked, and the segments already counted this step.</summary>
    private sealed class Track(int poolSize)
    {
        public Vector3[] From = new Vector3[poolSize];

        public Vector3[] To = new Vector3[poolSize];

        public readonly bool[] Swept = new bool[poolSize];

        public bool Started;
    }
}
