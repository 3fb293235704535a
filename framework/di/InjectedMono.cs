using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Template.Scripts.Levels;
using Template.Scripts.RuntimeUtils;
using Template.Scripts.Signal;

namespace Template.Scripts.DI;

/// <summary>
/// Base of the components that take part in injection. When the engine creates the component (its creation
/// callback, once, when its object is first active) it asks the scene's <see cref="MonoDI"/> to fill its injection
/// points and to schedule its start hooks: components present at scene load wait for the container's two start
/// passes on the scene's first frame (every <see cref="OnSyncStart"/> before any <see cref="OnSyncAfterStart"/>);
/// a component created later receives <see cref="OnSyncStart"/>, <see cref="OnSyncAfterStart"/> and the start of
/// <see cref="OnSyncLastCallRoutine"/> at once, inside its creation.
/// <para>
/// The creation step is sealed; a derived class that needs work at creation overrides <see cref="OnCreated"/>,
/// which runs right after injection (and, for a late component, after its three hooks).
/// </para>
/// <para>
/// Injection points are fields marked with <see cref="InjectAttribute"/>; the build writes each class's
/// <c>DeclareInjectionPoints</c> from them (see <see cref="InjectionPointList"/>). A field the container cannot
/// serve stays empty: derived classes cope with null. In a scene without an active container nothing is injected or started, and one error says so.
/// </para>
/// </summary>
public abstract partial class InjectedMono : Behaviour
{
    /// <summary>The scene's signal bus (kind <see cref="InjectionKind.In"/>).</summary>
    [Inject]
    protected SignalBus? SignalBus;

    /// <summary>The scene's progression service (kind <see cref="InjectionKind.In"/>).</summary>
    [Inject]
    protected SceneProgression? SceneProgression;

    /// <summary>The scene's wait scheduler (kind <see cref="InjectionKind.In"/>).</summary>
    [Inject]
    protected WaitSystem? WaitSystem;

    /// <summary>True once the container has queued or started this component; it is never started twice.</summary>
    internal bool IsRegistered { get; set; }

    /// <summary>First pass of the synchronized start; signal subscriptions are made here. Does nothing by default.</summary>
    public virtual void OnSyncStart()
    {
    }

    /// <summary>Second pass of the synchronized start, after every queued component's <see cref="OnSyncStart"/>. Does nothing by default.</summary>
    public virtual void OnSyncAfterStart()
    {
    }

    /// <summary>
    /// The routine started on this component right after <see cref="OnSyncAfterStart"/>; its steps up to the first
    /// wait run inside the start. By default it waits one frame and ends.
    /// </summary>
    public virtual IEnumerator<Wait> OnSyncLastCallRoutine()
    {
        yield return Wait.NextFrame;
    }

    /// <summary>Runs <see cref="OnSyncAfterStart"/>, then starts <see cref="OnSyncLastCallRoutine"/> on this component.</summary>
    public void OnSyncStartInternal()
    {
        OnSyncAfterStart();
        StartRoutine(OnSyncLastCallRoutine());
    }

    /// <summary>Creation: injection and start scheduling. Sealed so that no derived class can skip it.</summary>
    protected sealed override void OnCreate()
    {
        MonoDI.Instance()?.FixDependencies(this);
        OnCreated();
    }

    /// <summary>Creation work of a derived class; runs after injection. Does nothing by default.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Adds this class's points and its bases', own first (the generated declaration), to <paramref name="points"/>.</summary>
    internal void CollectInjectionPoints(InjectionPointList points) => DeclareInjectionPoints(points);
}
