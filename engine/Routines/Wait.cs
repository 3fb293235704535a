namespace Cordon.Engine.Routines;

/// <summary>What a routine waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>The next frame, in the routine stage after the per-frame callbacks.</summary>
    NextFrame,

    /// <summary>A number of seconds of game time; resumes in the routine stage of the first later frame in which they have passed.</summary>
    Seconds,

    /// <summary>The end of the current frame, after drawing.</summary>
    EndOfFrame,

    /// <summary>The next fixed step, after its physics and rope work.</summary>
    FixedStep,
}

/// <summary>A routine's wait, yielded from its steps: <c>yield return Wait.Seconds(1f);</c>.</summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);

    public static Wait FixedStep => new(WaitKind.FixedStep, 0f);

    /// <summary>Waits <paramref name="seconds"/> of game time; zero or negative still waits until a later frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
}
