namespace Cordon.Engine.Core;

/// <summary>Stages of a frame at which a <see cref="RuntimeSystem"/> may run; see <see cref="GameRuntime.Tick"/> for the order.</summary>
[Flags]
public enum FramePhase
{
    None = 0,

    /// <summary>After the first-frame callbacks, before the fixed steps: the UI event system and the joystick read the input.</summary>
    Input = 1 << 0,

    /// <summary>Each fixed step, after the fixed-step callbacks: physics and trigger contacts.</summary>
    Physics = 1 << 1,

    /// <summary>Each fixed step, after physics: rope solvers with their contact and end-of-step callbacks.</summary>
    Rope = 1 << 2,

    /// <summary>After the routines of the frame: tweens.</summary>
    Tweens = 1 << 3,

    /// <summary>After the tweens: animation controllers and clips.</summary>
    Animation = 1 << 4,

    /// <summary>After the after-frame callbacks: drawing (headless runtimes have no system here).</summary>
    Draw = 1 << 5,

    /// <summary>Last, after destruction: systems drop what was destroyed.</summary>
    EndOfFrame = 1 << 6,
}
