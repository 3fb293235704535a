using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object, stepped at the animation phase of the frame (after
/// tweens): it takes at most one transition per frame (a set trigger first, from any state before the current
/// state's own, then an exit time), advances the state's time by the frame time × <see cref="Speed"/> × the state's
/// speed, and hands the result to its <see cref="PoseDriver"/>. A trigger stays set until a transition takes it
/// or it is reset; a trigger that leads from any state to the state already playing is taken without restarting it
/// unless the transition allows that.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<int> _setTriggers = [];
    private AnimatorController? _controller;

    /// <summary>The identifier of a parameter or state name: the 32-bit FNV-1a hash of its UTF-16 code units.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ (c & 0xFFu)) * 16777619;
            hash = (hash ^ (uint)(c >> 8)) * 16777619;
        }
        return unchecked((int)hash);
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _setTriggers.Clear();
            // Room for every trigger, so that setting them during play allocates nothing.
            _setTriggers.EnsureCapacity(value?.TriggerCount ?? 0);
            Enter(value?.DefaultState, restart: true);
            PreviousState = null;
        }
    }

    /// <summary>Overall playback speed; 1 is normal, 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Poses the model each frame; found among the object's components when not set.</summary>
    public IPoseDriver? PoseDriver { get; set; }

    public AnimatorState? CurrentState { get; private set; }

    /// <summary>The state left by the last transition, for drivers that blend; null before the first one.</summary>
    public AnimatorState? PreviousState { get; private set; }

    /// <summary>Seconds of state time played in the current state (scaled by the speeds).</summary>
    public float StateTime { get; private set; }

    /// <summary>Game seconds since the current state was entered, whatever the speeds.</summary>
    public float TimeInState { get; private set; }

    /// <summary>State time over the state's length: 1 at the end of the first cycle, 2 after two cycles of a loop.</summary>
    public float NormalizedTime => CurrentState is null ? 0f : StateTime / CurrentState.Length;

    /// <summary>Position in the current cycle in [0, 1): the fraction of a loop; a finished one-shot state reads 1.</summary>
    public float Phase
    {
        get
        {
            float t = NormalizedTime;
            if (CurrentState is { Loop: false })
            {
                return Math.Min(t, 1f);
            }
            return t - MathF.Floor(t);
        }
    }

    /// <summary>Whether the current state is <paramref name="name"/>.</summary>
    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>Sets a trigger; a trigger the controller does not declare is refused with a warning.</summary>
    public void SetTrigger(int id)
    {
        if (_controller is null || !_controller.HasTrigger(id))
        {
            Runtime.Log.Warning($"Animator on '{SceneObject.Name}': trigger {id} does not exist in controller '{_controller?.Name ?? "(none)"}'");
            return;
        }
        _setTriggers.Add(id);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => _setTriggers.Remove(id);

    /// <summary>Whether a trigger is set and not yet taken.</summary>
    public bool IsTriggerSet(int id) => _setTriggers.Contains(id);

    /// <summary>Enters a state by name at once, starting it from its beginning.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Runtime.Log.Warning($"Animator on '{SceneObject.Name}': state '{stateName}' does not exist");
            return;
        }
        Enter(state, restart: true);
    }

    /// <summary>One frame: transitions, time, pose. Called by the animation system.</summary>
    internal void Step(float deltaTime)
    {
        if (_controller is null)
        {
            return;
        }
        if (CurrentState is null)
        {
            Enter(_controller.DefaultState, restart: true);
        }
        if (!TakeTriggeredTransition())
        {
            TakeExitTransition();
        }
        if (CurrentState is not null)
        {
            StateTime += deltaTime * Speed * CurrentState.Speed;
            if (!CurrentState.Loop)
            {
                StateTime = Math.Min(StateTime, CurrentState.Length);
            }
            TimeInState += deltaTime;
        }
        PoseDriver?.Pose(this, deltaTime);
    }

    private bool TakeTriggeredTransition()
    {
        if (_setTriggers.Count == 0)
        {
            return false;
        }
        var transitions = _controller!.Transitions;
        // From any state first, then from the current one.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var transition = transitions[i];
                bool fromHere = pass == 0 ? transition.From is null : transition.From == CurrentState;
                if (!fromHere || transition.Trigger == 0 || !_setTriggers.Contains(transition.Trigger))
                {
                    continue;
                }
                _setTriggers.Remove(transition.Trigger);
                bool toSelf = transition.From is null && transition.To == CurrentState;
                Enter(transition.To, restart: !toSelf || transition.CanTransitionToSelf);
                return true;
            }
        }
        return false;
    }

    private void TakeExitTransition()
    {
        var transitions = _controller!.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.Trigger == 0 && transition.From == CurrentState && NormalizedTime >= transition.ExitTime)
            {
                Enter(transition.To, restart: true);
                return;
            }
        }
    }

    private void Enter(AnimatorState? state, bool restart)
    {
        if (!restart && state == CurrentState)
        {
            return;
        }
        PreviousState = CurrentState;
        CurrentState = state;
        StateTime = 0f;
        TimeInState = 0f;
    }

    protected internal override void OnCreate()
    {
        if (PoseDriver is null)
        {
            foreach (var component in SceneObject.Components)
            {
                if (component is IPoseDriver driver)
                {
                    PoseDriver = driver;
                    break;
                }
            }
        }
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled() => AnimationSystem.Of(Runtime).Unregister(this);
}
