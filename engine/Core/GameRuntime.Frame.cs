using Cordon.Engine.Routines;

namespace Cordon.Engine.Core;

// The frame loop.
public sealed partial class GameRuntime
{
    /// <summary>Longest frame the clock accepts, seconds; a longer hitch advances game time by this much.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private readonly List<RuntimeSystem>[] _phaseSystems = CreatePhaseLists();

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>
    /// Wall-clock seconds the last frame's fixed steps took (physics, rope), for the debug overlay, measured with
    /// <see cref="WallClock"/> (0 without one). Nothing in the simulation reads it.
    /// </summary>
    public double SimulationSeconds { get; private set; }

    /// <summary>
    /// A wall clock in seconds that the window lends the runtime to measure <see cref="SimulationSeconds"/>; null
    /// (headless) measures nothing, so a run stays the same whatever the machine's speed.
    /// </summary>
    public Func<double>? WallClock { get; set; }

    /// <summary>
    /// When above 0, every frame lasts this many seconds whatever the host passes to <see cref="Tick"/>: a scripted
    /// run timed at a fixed frame time plays the same in a window running at any rate. 0 (the default) takes the host's.
    /// </summary>
    public float FrameTimeOverride { get; set; }

    /// <summary>
    /// Advances one frame of <paramref name="deltaTime"/> real seconds (a window passes the measured frame time,
    /// tests a fixed one). The steps below run in this order, every frame.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "frame time must be a finite number of at least 0 seconds");
        }
        using var scope = EnterScope();
        if (FrameTimeOverride > 0f)
        {
            deltaTime = FrameTimeOverride;
        }

        // 1. The clock advances and the input's pressed and released edges are derived from the raw state.
        Time.BeginFrame(MathF.Min(deltaTime, MaxDeltaTime));
        Input.BeginFrame();

        // 2. A scene load requested last frame replaces the whole scene; the new scene's initially active
        //    components get their creation callbacks in hierarchy order as part of the load.
        LoadPendingScene();

        // 3. First-frame callbacks of components that are enabled and not yet started.
        Scene.RunFirstFrame();

        // 4. Input consumers: the UI event system delivers presses before gameplay reads the pointer.
        RunPhase(FramePhase.Input);

        // 5. Fixed steps of FixedDeltaTime scaled seconds, as many as game time has crossed (capped):
        //    fixed-step callbacks, physics with trigger contacts, rope solvers, then routines waiting for the step.
        int steps = Time.FixedStepsDue();
        double simulationStart = WallClock?.Invoke() ?? 0.0;
        for (int i = 0; i < steps; i++)
        {
            Time.EnterFixedStep();
            Scene.RunFixedStep();
            RunPhase(FramePhase.Physics);
            RunPhase(FramePhase.Rope);
            Routines.Resume(WaitKind.FixedStep);
        }
        Time.LeaveFixedSteps();
        FixedStepsThisFrame = steps;
        SimulationSeconds = WallClock is { } clock ? clock() - simulationStart : 0.0;

        // 6. Per-frame callbacks.
        Scene.RunFrame();

        // 7. Routines whose frame or seconds wait is over.
        Routines.Resume(WaitKind.NextFrame);
        Routines.Resume(WaitKind.Seconds);

        // 8. Tweens, then animation.
        RunPhase(FramePhase.Tweens);
        RunPhase(FramePhase.Animation);

        // 9. After-frame callbacks.
        Scene.RunAfterFrame();

        // 10. Drawing (a window's renderer; a headless runtime draws nothing).
        RunPhase(FramePhase.Draw);

        // 11. Routines waiting for the end of the frame: what was drawn is now on screen and in render textures.
        Routines.Resume(WaitKind.EndOfFrame);

        // 12. Objects and components destroyed during the frame go, with their destruction callbacks.
        Scene.RunDestruction();
        Routines.Compact();

        // 13. Systems drop what was destroyed.
        RunPhase(FramePhase.EndOfFrame);
    }

    private void RunPhase(FramePhase phase)
    {
        var systems = _phaseSystems[PhaseIndex(phase)];
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].Run(phase);
            }
            catch (Exception failure)
            {
                Log.Exception(failure);
            }
        }
    }

    private void AddToPhases(RuntimeSystem system)
    {
        for (int bit = 0; bit < _phaseSystems.Length; bit++)
        {
            if (((int)system.Phases & (1 << bit)) == 0)
            {
                continue;
            }
            var list = _phaseSystems[bit];
            int at = list.Count;
            while (at > 0 && list[at - 1].Order > system.Order)
            {
                at--;
            }
            list.Insert(at, system);
        }
    }

    private static int PhaseIndex(FramePhase phase) => System.Numerics.BitOperations.TrailingZeroCount((int)phase);

    private static List<RuntimeSystem>[] CreatePhaseLists()
    {
        var lists = new List<RuntimeSystem>[7];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }
        return lists;
    }
}
