using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;

namespace Template.Scripts.RuntimeUtils;

/// <summary>
/// Runs a callback later: after seconds of game time (scaled by the runtime's time scale) or on the next frame.
/// The scene's service on the system object. Each wait is a routine hosted by this component, not by the caller,
/// so destroying the caller does not end its waits; a wait ends without its callback when this component's object
/// is deactivated or destroyed, which includes every scene load.
/// <para>
/// When a wait ends its callback runs unless it has no receiver: a null callback, a static method group, or a method of
/// a component that has been destroyed in the meantime is skipped silently. A lambda that captures locals is bound
/// to its closure and therefore runs even when the component that asked for the wait is gone. A callback that
/// throws is logged as one error whose text is its stack trace (not its message); the other waits go on.
/// </para>
/// </summary>
public sealed class WaitSystem : Behaviour
{
    /// <summary>
    /// Calls <paramref name="callBack"/> once <paramref name="seconds"/> of game time have passed, never inside
    /// this call and never in the current frame, even for zero or negative seconds. A NaN duration is taken as 0
    /// with a warning. Stopping the returned handle on this component cancels the wait.
    /// </summary>
    public Routine WaitRoutine(float seconds, Action callBack)
    {
        if (float.IsNaN(seconds))
        {
            Runtime.Log.Warning($"WaitSystem.WaitRoutine on '{SceneObject.Name}': seconds is NaN; waiting until the next frame instead");
            seconds = 0f;
        }
        return StartRoutine(WaitSeconds(seconds, callBack));
    }

    /// <summary>
    /// Same as <see cref="WaitRoutine"/> without a handle to stop the wait: its routine and steps are taken from
    /// earlier waits of this kind that have ended, so once as many have been made as are pending at once (a few are
    /// made with the component), scheduling allocates nothing. For waits made during play.
    /// </summary>
    public void Schedule(float seconds, Action callBack)
    {
        if (float.IsNaN(seconds))
        {
            Runtime.Log.Warning($"WaitSystem.Schedule on '{SceneObject.Name}': seconds is NaN; waiting until the next frame instead");
            seconds = 0f;
        }
        PooledWait? free = null;
        foreach (var wait in _pool)
        {
            if (!wait.Routine.IsRunning)
            {
                free = wait;
                break;
            }
        }
        if (free is null)
        {
            free = new PooledWait(this);
            _pool.Add(free);
        }
        free.Seconds = seconds;
        free.CallBack = callBack;
        free.Routine.Start(free.Steps.Rewind());
    }

    /// <summary>Calls <paramref name="callBack"/> in the next frame's routine stage, never inside this call.</summary>
    public Routine WaitFrameRoutine(Action callBack) => StartRoutine(WaitFrame(callBack));

    protected override void OnCreate()
    {
        for (int i = 0; i < InitialPoolSize; i++)
        {
            _pool.Add(new PooledWait(this));
        }
    }

    private const int InitialPoolSize = 8;

    private readonly List<PooledWait> _pool = [];

    // A reusable wait of Schedule: one step waits, the next one calls back and ends.
    private sealed class PooledWait
    {
        private readonly WaitSystem _owner;

        public PooledWait(WaitSystem owner)
        {
            _owner = owner;
            Routine = new Routine(owner);
            Steps = new RoutineSteps(Step);
        }

        public Routine Routine { get; }

        public RoutineSteps Steps { get; }

        public float Seconds { get; set; }

        public Action? CallBack { get; set; }

        private Wait? Step(int step)
        {
            if (step == 0)
            {
                return Wait.Seconds(Seconds);
            }
            var callBack = CallBack;
            CallBack = null;
            if (step == 1)
            {
                _owner.ValidateAndInvokeCallBack(callBack);
            }
            return null;
        }
    }

    private IEnumerator<Wait> WaitSeconds(float seconds, Action callBack)
    {
        yield return Wait.Seconds(seconds);
        ValidateAndInvokeCallBack(callBack);
    }

    private IEnumerator<Wait> WaitFrame(Action callBack)
    {
        yield return Wait.NextFrame;
        ValidateAndInvokeCallBack(callBack);
    }

    private void ValidateAndInvokeCallBack(Action? callBack)
    {
        if (CallbackReceiver.IsMissing(callBack))
        {
            return;
        }
        try
        {
            callBack!();
        }
        catch (Exception failure)
        {
            Runtime.Log.StackTrace(failure);
        }
    }
}
