using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using Template.Scripts.Signal;

namespace Template.Scripts.DI;

/// <summary>
/// The scene's injection container, on the root of the system object. The first injected component created in a
/// scene finds it (<see cref="Instance()"/>) and initialises it: the behaviours of the system object, every active
/// <see cref="SingleMono"/> of the scene and a new <see cref="Signal.SignalBus"/> become the injectables, fixed
/// from then on. Components created before the scene's first frame queue up; on that frame the container runs the
/// two start passes; components created after that are started at once.
/// <para>
/// The instance in use belongs to the runtime ticking on the calling thread, so runtimes side by side each have
/// their own. A container destroyed with its scene counts as absent, so the next scene finds its own.
/// </para>
/// <para>
/// A component created while the passes run is neither lost nor started twice: one created during the first pass
/// joins that pass (it is appended to the queue the pass is walking) and gets its second pass with the others; one
/// created during the second pass, when every queued first pass has already run, is started at once. A hook that
/// throws is logged with its stack trace and the passes go on with the next hook.
/// </para>
/// </summary>
public sealed class MonoDI : Behaviour
{
    /// <summary>Logged once per initialisation when a <see cref="SingleMono"/> sits inside the system object.</summary>
    public const string MisplacedSingleMonoError = "SingleMono should not be put in System.blueprint, please use regular SceneBehaviour!";

    private readonly List<object> _toInject = [];
    private readonly GeneralInstaller _generalInstaller = new();
    private readonly List<InjectedMono> _injectOnStart = [];
    private bool _wasStart;
    private bool _isInitialised;
    private bool _firstPassDone;

    /// <summary>The injectables in registration order: system object behaviours, scene <see cref="SingleMono"/>s, the bus.</summary>
    public IReadOnlyList<object> Injectables => _toInject;

    /// <summary>True once the start passes have run.</summary>
    public bool WasStart => _wasStart;

    /// <summary>
    /// The container of the scene loaded in the runtime ticking on this thread, initialised on first use; null when
    /// no runtime is ticking or the scene holds no active container (then one error per scene is logged).
    /// </summary>
    public static MonoDI? Instance()
    {
        var runtime = GameRuntime.Current;
        return runtime is null ? null : Instance(runtime);
    }

    /// <summary>The container of <paramref name="runtime"/>'s loaded scene, initialised on first use, or null.</summary>
    public static MonoDI? Instance(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var slot = runtime.GetGlobal(static () => new InstanceSlot());
        if (slot.Container is { IsAlive: true } live)
        {
            return live;
        }
        var scene = runtime.Scene;
        var found = scene.FindFirst<MonoDI>();
        slot.Container = found;
        if (found is null)
        {
            if (slot.MissingReportedFor != scene)
            {
                slot.MissingReportedFor = scene;
                runtime.Log.Error($"scene '{scene.Name}' has no active MonoDI: its injected components stay uninjected and unstarted");
            }
            return null;
        }
        found.Init();
        return found;
    }

    /// <summary>
    /// Fills <paramref name="component"/>'s injection points, then queues it for the start passes or, once they have
    /// begun their second pass, starts it at once: <see cref="InjectedMono.OnSyncStart"/>,
    /// <see cref="InjectedMono.OnSyncAfterStart"/>, then its last-call routine. A component already queued or started
    /// is injected again but not scheduled again.
    /// </summary>
    public void FixDependencies(InjectedMono component)
    {
        ArgumentNullException.ThrowIfNull(component);
        _generalInstaller.Inject(component, _toInject);
        if (component.IsRegistered)
        {
            return;
        }
        component.IsRegistered = true;
        if (!_wasStart && !_firstPassDone)
        {
            _injectOnStart.Add(component);
            return;
        }
        RunHook(component, SyncHook.Start);
        RunHook(component, SyncHook.AfterStart);
        StartLastCallRoutine(component);
    }

    /// <summary>The start passes, on the container's first frame.</summary>
    protected override void OnFirstFrame()
    {
        if (_wasStart)
        {
            return;
        }
        // Pass one walks the live list: components created by a first-pass hook are appended and get theirs too.
        for (int i = 0; i < _injectOnStart.Count; i++)
        {
            var component = _injectOnStart[i];
            if (!component.IsDestroyed)
            {
                RunHook(component, SyncHook.Start);
            }
        }
        _firstPassDone = true;
        for (int i = 0; i < _injectOnStart.Count; i++)
        {
            var component = _injectOnStart[i];
            if (!component.IsDestroyed)
            {
                RunHook(component, SyncHook.AfterStart);
                StartLastCallRoutine(component);
            }
        }
        _wasStart = true;
        _injectOnStart.Clear();
    }

    private void Init()
    {
        if (_isInitialised)
        {
            return;
        }
        _isInitialised = true;

        var services = new List<Behaviour>();
        SceneObject.GetComponentsInChildren(services);
        _toInject.AddRange(services);

        if (SceneObject.GetComponentInChildren<SingleMono>() is not null)
        {
            Runtime.Log.Error(MisplacedSingleMonoError);
        }

        var singles = new List<SingleMono>();
        foreach (var root in Scene.RootObjects)
        {
            root.GetComponentsInChildren(singles);
        }
        _toInject.AddRange(singles);

        _toInject.Add(new SignalBus(Runtime.Log));
    }

    private void RunHook(InjectedMono component, SyncHook hook)
    {
        try
        {
            if (hook == SyncHook.Start)
            {
                component.OnSyncStart();
            }
            else
            {
                component.OnSyncAfterStart();
            }
        }
        catch (Exception failure)
        {
            Runtime.Log.Exception(failure);
        }
    }

    // A routine needs a live host on an active object; a component deactivated or destroyed before its turn keeps
    // its hooks but gets no routine, as its routines would end at once anyway.
    private void StartLastCallRoutine(InjectedMono component)
    {
        if (!component.IsAlive || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        try
        {
            component.StartRoutine(component.OnSyncLastCallRoutine());
        }
        catch (Exception failure)
        {
            Runtime.Log.Exception(failure);
        }
    }

    private enum SyncHook
    {
        Start,
        AfterStart,
    }

    // The runtime's slot for the container in use.
    private sealed class InstanceSlot
    {
        public MonoDI? Container { get; set; }

        public Scene? MissingReportedFor { get; set; }
    }
}
