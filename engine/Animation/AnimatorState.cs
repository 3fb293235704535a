namespace Cordon.Engine.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a named motion of <see cref="Length"/> seconds that a pose driver plays.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float length, bool loop, float speed)
    {
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"state '{name}' needs a length of more than 0 seconds");
        }
        Name = name;
        NameHash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int NameHash { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether the motion repeats; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>This state's own playback speed, multiplied by the animator's.</summary>
    public float Speed { get; }

    public override string ToString() => Name;
}

/// <summary>A way out of a state: on a trigger, or when the state's normalised time reaches an exit time.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, int trigger, float exitTime, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        Trigger = trigger;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The state left, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Identifier of the trigger that takes the transition, or 0 for an exit-time transition.</summary>
    public int Trigger { get; }

    /// <summary>Normalised time at which an exit-time transition is taken (1 is the end of the first cycle).</summary>
    public float ExitTime { get; }

    /// <summary>Whether a transition from any state restarts the state it leads to when that state is already playing.</summary>
    public bool CanTransitionToSelf { get; }
}
