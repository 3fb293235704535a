using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rope;

/// <summary>Steps every enabled <see cref="RopeSolver"/> of the runtime once per fixed step, in the order they were enabled.</summary>
public sealed class RopeSystem : RuntimeSystem
{
    private readonly List<RopeSolver> _solvers = [];

    public RopeSystem(GameRuntime runtime)
        : base(runtime)
    {
    }

    /// <summary>The rope system of <paramref name="runtime"/>.</summary>
    public static RopeSystem Of(GameRuntime runtime) => runtime.GetSystem(r => new RopeSystem(r));

    public override FramePhase Phases => FramePhase.Rope;

    public IReadOnlyList<RopeSolver> Solvers => _solvers;

    internal void Add(RopeSolver solver)
    {
        if (!_solvers.Contains(solver))
        {
            _solvers.Add(solver);
        }
    }

    internal void Remove(RopeSolver solver) => _solvers.Remove(solver);

    protected internal override void Run(FramePhase phase)
    {
        float dt = Runtime.Time.DeltaTime;
        // By index: a step's handlers may disable a solver.
        for (int i = 0; i < _solvers.Count; i++)
        {
            var solver = _solvers[i];
            if (solver.IsActiveAndEnabled)
            {
                solver.Step(dt);
            }
        }
    }

    protected internal override void OnSceneUnloading(Scene scene) => _solvers.RemoveAll(s => s.IsDestroyed || ReferenceEquals(s.SceneObject.Scene, scene));
}
