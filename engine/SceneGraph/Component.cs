using Cordon.Engine.Core;
using Cordon.Engine.Physics;
using Cordon.Engine.Routines;

namespace Cordon.Engine.SceneGraph;

/// <summary>
/// A piece of behaviour or data on a scene object. The runtime calls these hooks, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the object is first active in the hierarchy. At a scene load this
/// happens after the whole scene is built, for every initially active component in hierarchy order; a component
/// added to an active object later gets it at once.</item>
/// <item><see cref="OnEnabled"/>: right after creation and whenever it becomes enabled on an active object.</item>
/// <item><see cref="OnFirstFrame"/>: once, at the start of the first frame in which it is enabled and active.</item>
/// <item><see cref="OnFixedStep"/> every fixed step, then physics delivers <see cref="OnTriggerContact"/>.</item>
/// <item><see cref="OnFrame"/> every frame, then routines, tweens and animation, then <see cref="OnAfterFrame"/>.</item>
/// <item><see cref="OnDisabled"/>: when disabled, deactivated or destroyed while enabled and active.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which it or its object was destroyed, if it was created.</item>
/// </list>
/// Frame hooks run only for components that are enabled, on an active object, and have had their first frame.
/// A hook that throws is logged with its stack trace and the frame goes on.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object");

    public Transform Transform => SceneObject.Transform;

    public GameRuntime Runtime => SceneObject.Scene.Runtime;

    public Scene Scene => SceneObject.Scene;

    /// <summary>Whether the component takes part; a disabled component gets no frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>False once the component or its object is destroyed (at the end of that frame) or marked for it.</summary>
    public bool IsAlive => _sceneObject is not null && !IsDestroyed && !DestroyRequested;

    /// <summary>True once the component has been removed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    /// <summary>The frame hooks not yet found to be the empty base ones (see <see cref="ComponentHooks"/>).</summary>
    internal ComponentHooks Hooks { get; private set; } = ComponentHooks.All;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstFrame() => Hooks &= ~ComponentHooks.FirstFrame;

    protected internal virtual void OnFixedStep() => Hooks &= ~ComponentHooks.FixedStep;

    /// <summary>This object's mover or collider began to overlap the trigger <paramref name="other"/>, or a trigger of this object began to overlap <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerContact(Collider other)
    {
    }

    protected internal virtual void OnFrame() => Hooks &= ~ComponentHooks.Frame;

    protected internal virtual void OnAfterFrame() => Hooks &= ~ComponentHooks.AfterFrame;

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The program is ending (<see cref="Core.GameRuntime.Quit"/>, the window closed) with this component active in the loaded scene.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <summary>Starts a routine hosted by this component. Its steps up to the first wait run inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Runtime.Routines.Start(this, steps);

    /// <summary>Stops a routine started on this component; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine hosted by this component.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Scene.RequestDestroy(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{_sceneObject?.Name}'";

    internal void Attach(SceneObject sceneObject)
    {
        _sceneObject = sceneObject;
    }
}
