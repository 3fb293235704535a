namespace Cordon.Engine.Core;

/// <summary>
/// The computer's calendar clock, for what must name real time: the time stamps of the event journal, the names of
/// damaged files moved aside and the local clock of the time services. The simulation never reads it (it advances
/// by <see cref="FrameTime"/>, so a replay gives the same frames whenever it runs); the build refuses the system
/// clock everywhere else in the headless layers, which keeps every reader of real time listed here.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // The one reader of the system clock in the headless layers (see the summary).
    /// <summary>Now, in coordinated universal time.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;

    /// <summary>Now, in the computer's time zone.</summary>
    public static DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
