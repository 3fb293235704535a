using System.Diagnostics;
using _Project.Scripts;
using _Project.Scripts.Audio;
using _Project.Scripts.Levels;
using Cordon.Engine.Core;
using Cordon.Engine.Preferences;
using Cordon.Engine.Rope;
using Template.Scripts.Levels;

namespace Cordon.Bench.Quick;

/// <summary>
/// The heaviest shipped level (the last of the build list: most reporters, the longest rope) played headless by
/// its solution at 50 frames per second, from the start tap to the win screen: rope, reporters and their probes,
/// the collision-mesh refresh, UI. Reports the frames simulated per second of wall time (median of five runs) and
/// the bytes allocated per frame by the frame step after the level's first second, then the rate over five more runs
/// once the code is fully optimised. Also the frames each run played and how many runs were won, since a speed is
/// only comparable between runs that played the same game.
/// One more, untimed run watches the rope: the places where it crossed a collider (a particle or segment inside one, or
/// a segment through a post), and its stretch (simulated over rest length) at the end of each frame, largest and mean.
/// Level 10 (six reporters and a long rope on a short course: the level the rope's speed is judged on) is measured the
/// same way after it: one run to warm up, the median rate of five.
/// Every run uses one set of sounds synthesised before the first, as the program makes its set once at start-up while
/// the first screen shows: a level's frames never synthesise sounds in the game, so they do not here either.
/// </summary>
public sealed class SimQuick : IQuickMeasure
{
    private const float FrameTime = 0.02f;
    private const int Runs = 5;
    private const int MaxFrames = 5000;

    /// <summary>The reference level of the second figure, as numbered in the build list (1 is the first level).</summary>
    private const int ReferenceLevel = 10;

    // The game's sounds, synthesised once for every run (made on the first run).
    private GameSoundBank? _sounds;

    public string Area => "sim";

    public void Run(MetricSink sink)
    {
        int last = BuildListFile.Load(GameContent.DefaultContentFolder).Count;
        // One run to warm the code up (watching the rope), then the measured ones.
        Play(last, out _, out _, out _, out _, sink);
        var first = PlayRuns(last);
        sink.Report("sim.level_frames_per_second", first.Rate, "frames/s");
        // The same again once the runtime has finished optimising the code (the first runs still run some of it
        // unoptimised or instrumented): the rate a game settles at after its first minute.
        var warm = PlayRuns(last);
        sink.Report("sim.level_frames_per_second_warm", warm.Rate, "frames/s");
        sink.Report("sim.level_warm_runs_won", warm.Won, "runs");
        sink.Report("sim.alloc_bytes_per_frame", first.BytesPerFrame, "bytes");
        sink.Report("sim.level_frames_played_median", first.Played, "frames");
        sink.Report("sim.level_runs_won", first.Won, "runs");

        Play(ReferenceLevel, out _, out _, out _, out _);
        var reference = PlayRuns(ReferenceLevel);
        sink.Report("sim.level10_frames_per_second", reference.Rate, "frames/s");
        sink.Report("sim.level10_alloc_bytes_per_frame", reference.BytesPerFrame, "bytes");
        sink.Report("sim.level10_frames_played_median", reference.Played, "frames");
        sink.Report("sim.level10_runs_won", reference.Won, "runs");
    }

    /// <summary>Median rate, most bytes allocated per frame, median frames played and runs won of the measured runs.</summary>
    private readonly record struct RunFigures(double Rate, double BytesPerFrame, double Played, int Won);

    private RunFigures PlayRuns(int level)
    {
        var rates = new double[Runs];
        var played = new double[Runs];
        double allocation = 0;
        int won = 0;
        for (int i = 0; i < Runs; i++)
        {
            rates[i] = Play(level, out long bytes, out int frames, out int total, out bool win);
            allocation = Math.Max(allocation, (double)bytes / Math.Max(1, frames));
            played[i] = total;
            won += win ? 1 : 0;
        }
        return new RunFigures(Measure.Median(rates), allocation, Measure.Median(played), won);
    }

    // Plays level number `level` of the build list (1 is the first level; the build list's index 0 is the boot scene).
    // Returns frames per second of the frame step alone; the scripted finger between frames is not timed.
    private double Play(int level, out long allocatedAfterFirstSecond, out int framesAfterFirstSecond, out int framesPlayed, out bool won, MetricSink? watch = null)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = 3 });
        GameContent.Install(runtime);
        _sounds = GameSoundBank.Use(runtime, _sounds ?? GameSoundBank.Synthesise());
        var files = BuildListFile.Load(GameContent.DefaultContentFolder);
        var solution = Solution.Load(Path.Combine(GameContent.DefaultContentFolder, "levels", "solutions", Path.GetFileName(files[level - 1])));
        runtime.LoadScene(level);
        runtime.Tick(FrameTime);
        var player = new SolutionPlayer(solution);
        var handler = runtime.Scene.FindFirst<FinishLevelHandler>()!;
        var rope = runtime.Scene.FindFirst<RopeActor>()!;
        using var monitor = watch is null ? null : new RopeCrossingMonitor(rope.Solver!);
        double maxStretch = 0;
        double stretchSum = 0;

        long ticks = 0;
        int frames = 0;
        int startFrame = -1;
        allocatedAfterFirstSecond = 0;
        framesAfterFirstSecond = 0;
        while (frames < MaxFrames && !(handler.Success?.IsShown ?? false) && !(handler.Fail?.IsShown ?? false))
        {
            player.BeforeTick(runtime, FrameTime);
            if (player.Started && startFrame < 0)
            {
                startFrame = frames;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            runtime.Tick(FrameTime);
            ticks += Stopwatch.GetTimestamp() - start;
            long used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            frames++;
            if (watch is not null && rope.RestLength > 0f)
            {
                double stretch = rope.CalculateLength() / rope.RestLength;
                maxStretch = Math.Max(maxStretch, stretch);
                stretchSum += stretch;
            }
            if (startFrame >= 0 && frames - startFrame > (int)(1f / FrameTime))
            {
                allocatedAfterFirstSecond += used;
                framesAfterFirstSecond++;
            }
        }
        framesPlayed = frames;
        if (watch is not null && monitor is not null)
        {
            watch.Report("sim.rope_crossing_events", monitor.CrossingEvents, "count");
            watch.Report("sim.rope_max_stretch", maxStretch, "ratio");
            watch.Report("sim.rope_mean_stretch", stretchSum / Math.Max(1, frames), "ratio");
        }
        won = handler.Success?.IsShown ?? false;
        return frames / (ticks / (double)Stopwatch.Frequency);
    }
}
