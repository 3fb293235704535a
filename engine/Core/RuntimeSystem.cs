using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Core;

/// <summary>
/// A subsystem owned by one runtime (physics, rope solvers, tweens, animation, drawing). It is created on first
/// request through <see cref="GameRuntime.GetSystem{T}"/> and runs at the phases it names, in ascending <see cref="Order"/>.
/// </summary>
public abstract class RuntimeSystem
{
    protected RuntimeSystem(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The phases at which <see cref="Run"/> is called.</summary>
    public abstract FramePhase Phases { get; }

    /// <summary>Order among the systems of one phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Runs the system's work for <paramref name="phase"/>.</summary>
    protected internal abstract void Run(FramePhase phase);

    /// <summary>The loaded scene is about to be destroyed whole: drop everything that belongs to it.</summary>
    protected internal virtual void OnSceneUnloading(Scene scene)
    {
    }
}
