using System.Diagnostics;
using _Project.Scripts;
using _Project.Scripts.Levels;
using Cordon.Engine.Core;
using Cordon.Engine.Preferences;
using Template.Scripts.Levels;

namespace Cordon.Bench.Quick;

/// <summary>
/// The heaviest shipped level (the last of the build list: most reporters, the longest rope) played headless by
/// its solution at 50 frames per second, from the start tap to the win screen: rope, reporters and their probes,
/// the collision-mesh refresh, UI. Reports the frames simulated per second of wall time (median of five runs) and
/// the bytes allocated per frame by the frame step after the level's first second. Also the frames each run
/// played and how many runs were won, since a speed is only comparable between runs that played the same game.
/// </summary>
public sealed class SimQuick : IQuickMeasure
{
    private const float FrameTime = 0.02f;
    private const int Runs = 5;
    private const int MaxFrames = 5000;

    public string Area => "sim";

    public void Run(MetricSink sink)
    {
        // One run to warm the code up, then the measured ones.
        Play(out _, out _, out _, out _);
        var rates = new double[Runs];
        var played = new double[Runs];
        double allocation = 0;
        int won = 0;
        for (int i = 0; i < Runs; i++)
        {
            rates[i] = Play(out long bytes, out int frames, out int total, out bool win);
            allocation = Math.Max(allocation, (double)bytes / frames);
            played[i] = total;
            won += win ? 1 : 0;
        }
        sink.Report("sim.level_frames_per_second", Measure.Median(rates), "frames/s");
        sink.Report("sim.alloc_bytes_per_frame", allocation, "bytes");
        sink.Report("sim.level_frames_played_median", Measure.Median(played), "frames");
        sink.Report("sim.level_runs_won", won, "runs");
    }

    // Returns frames per second of the frame step alone; the scripted finger between frames is not timed.
    private static double Play(out long allocatedAfterFirstSecond, out int framesAfterFirstSecond, out int framesPlayed, out bool won)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = 3 });
        GameContent.Install(runtime);
        var files = BuildListFile.Load(GameContent.DefaultContentFolder);
        int index = files.Count;
        var solution = Solution.Load(Path.Combine(GameContent.DefaultContentFolder, "levels", "solutions", Path.GetFileName(files[^1])));
        runtime.LoadScene(index);
        runtime.Tick(FrameTime);
        var player = new SolutionPlayer(solution);
        var handler = runtime.Scene.FindFirst<FinishLevelHandler>()!;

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
            if (startFrame >= 0 && frames - startFrame > (int)(1f / FrameTime))
            {
                allocatedAfterFirstSecond += used;
                framesAfterFirstSecond++;
            }
        }
        framesPlayed = frames;
        won = handler.Success?.IsShown ?? false;
        return frames / (ticks / (double)Stopwatch.Frequency);
    }
}
