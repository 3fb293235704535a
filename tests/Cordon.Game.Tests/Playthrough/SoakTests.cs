using System.Numerics;
using _Project.Scripts.Levels;
using Cordon.Engine.Preferences;
using Cordon.Engine.Sdk;
using Xunit.Abstractions;

namespace Cordon.Game.Tests.Playthrough;

/// <summary>The GC heap is the process's: nothing else may run beside the soak.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

[Collection(SoakCollection.Name)]
public class SoakTests(ITestOutputHelper output)
{
    private const int Levels = 300;
    private const int WarmUpLevels = 20;

    // Two seconds of random stick per level keep the run short; the level is then left for another one.
    private const float SecondsPerLevel = 2f;

    [Fact]
    public void Three_hundred_levels_with_random_sticks_end_without_exception_or_memory_growth()
    {
        var random = new Random(1234);
        var run = new LevelRun(new MemoryPreferences(), seed: 99);
        int count = LevelRun.LevelFiles.Count;
        long afterWarmUp = 0;
        int ended = 0;
        int logged = 0;

        for (int level = 1; level <= Levels; level++)
        {
            // The warm-up plays every level in build order, so that each level's one-time costs fall in it.
            run.Load(level <= WarmUpLevels ? 1 + ((level - 1) % count) : random.Next(1, count + 1));
            var segments = new List<SolutionSegment>();
            for (int i = 0; i < 8; i++)
            {
                float angle = (float)(random.NextDouble() * Math.Tau);
                float length = (float)random.NextDouble();
                segments.Add(new SolutionSegment(0.3f, new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * length));
            }
            run.Play(new Solution(segments), SecondsPerLevel);
            if (run.Finishes.Count > 0)
            {
                ended++;
            }
            // The run's own log copy is the test's, not the game's: checked, then dropped.
            Assert.Empty(run.Errors);
            logged += run.Log.Entries.Count;
            run.Log.Clear();
            if (level == WarmUpLevels)
            {
                afterWarmUp = Heap(run);
            }
        }
        long afterRun = Heap(run);

        output.WriteLine($"GC heap {afterWarmUp} bytes after {WarmUpLevels} levels, {afterRun} after {Levels}; {ended} levels decided");
        Assert.True(afterRun <= afterWarmUp * 1.1, $"GC heap {afterWarmUp} bytes after {WarmUpLevels} levels, {afterRun} after {Levels} ({ended} levels decided, {logged} log lines)");
    }

    // Measured in the same scene each time (the first level, just loaded), so that the levels' own sizes do not
    // count; without the SDK journal's buffer of recent event lines, which grows by design up to its cap of 1000
    // lines (a few per level) and would otherwise read as growth here.
    private static long Heap(LevelRun run)
    {
        run.Load(1);
        run.Tick();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long recent = SdkServices.Of(run.Runtime).Journal.Recent.Sum(line => 22L + (2L * line.Length));
        return GC.GetTotalMemory(forceFullCollection: true) - recent;
    }
}
