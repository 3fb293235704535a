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

    /// <summary>Calls <paramref name="callBack"/> in the next frame's routine stage, never inside this call.</summary>
    public Routine WaitFrameRoutine(Action callBack) => StartRoutine(WaitFrame(callBack));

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
