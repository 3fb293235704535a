using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tweens;

/// <summary>
/// The handle of a running tween: a value moving from where it was when the tween was made to an end value over
/// <see cref="Duration"/> seconds of game time (real time with <see cref="SetUnscaled"/>). The tween system steps
/// it from the frame after it was made, after the frame's routines. It ends when it completes (the completion
/// callback runs once), when it is killed (the callback does not run), or when its target's object is destroyed
/// or its scene unloaded (killed).
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;

    private protected Tween(TweenSystem system, object target, SceneObject? owner, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts a finite number of at least 0 seconds");
        }
        System = system;
        Target = target;
        Owner = owner;
        Duration = duration;
        CreatedFrame = system.Runtime.Time.FrameCount;
    }

    internal TweenSystem System { get; }

    /// <summary>What the tween changes (a transform, rect transform, graphic, canvas group, material or camera).</summary>
    public object Target { get; }

    /// <summary>The scene object whose destruction ends the tween (a component target ends with the component), or null for a target outside the scene.</summary>
    public SceneObject? Owner { get; }

    /// <summary>Length of the tween in seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds stepped so far.</summary>
    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Whether the tween steps in real time rather than game time.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end value.</summary>
    public bool IsComplete { get; private set; }

    internal long CreatedFrame { get; private set; }

    /// <summary>Whether the system's list holds this tween (it stays there until the list drops the ended ones).</summary>
    internal bool Listed { get; set; }

    /// <summary>Ends a tween just made, before it ever ran: a reserve kept for reuse.</summary>
    internal void EndUnused() => IsActive = false;

    /// <summary>Makes an ended tween new again, as the constructor leaves one, for <paramref name="duration"/> seconds from now.</summary>
    private protected void Rearm(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts a finite number of at least 0 seconds");
        }
        Duration = duration;
        Elapsed = 0f;
        Ease = Ease.OutQuad;
        IsUnscaled = false;
        IsActive = true;
        IsComplete = false;
        _onComplete = null;
        CreatedFrame = System.Runtime.Time.FrameCount;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Steps in real seconds, ignoring the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween completes (replacing an earlier one).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Ends the tween where it is; with <paramref name="complete"/> it jumps to its end value and its callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && TargetAlive)
        {
            Finish();
            return;
        }
        IsActive = false;
        System.NoteEnded();
    }

    internal bool TargetAlive => Target switch
    {
        Component component => component.IsAlive,
        Transform transform => transform.SceneObject.IsAlive,
        _ => Owner is null || Owner.IsAlive,
    };

    internal void Step(float deltaTime)
    {
        Elapsed += deltaTime;
        if (Elapsed >= Duration)
        {
            Finish();
            return;
        }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration));
    }

    private void Finish()
    {
        Elapsed = Duration;
        IsActive = false;
        IsComplete = true;
        System.NoteEnded();
        Apply(1f);
        var callback = _onComplete;
        _onComplete = null;
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception failure)
        {
            System.Runtime.Log.Exception(failure);
        }
    }

    /// <summary>Sets the target's value for the eased fraction <paramref name="fraction"/> (0 start, 1 end).</summary>
    private protected abstract void Apply(float fraction);
}
