using _Project.Scripts.Levels;
using Cordon.Engine.Preferences;

namespace Cordon.Game.Tests.Playthrough;

/// <summary>
/// A level played by its solution allocates nothing in its frame steps once its first second of play is over: the
/// rope, the reporters, the finish, the finale and the win screen all run on what the scene made at its start.
/// <para>
/// The count of a thread's allocations jumps by up to a few kilobytes when another thread's garbage collection retires
/// this thread's allocation buffer, so the tests run alone, beside nothing that allocates.
/// </para>
/// </summary>
[Collection(SoakCollection.Name)]
public class AllocationTests
{
    // The first second after the start tap is the warm-up; the window runs from there to the shown win screen.
    private const int WarmUpFrames = (int)(1f / LevelRun.FrameTime);
    private const int Rounds = 3;

    public static TheoryData<int, string> Levels() => LevelRun.LevelTable();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Frame_steps_after_the_first_second_allocate_nothing_up_to_the_win_screen(int index, string file)
    {
        var solution = LevelRun.SolutionOf(file);
        long least = long.MaxValue;
        string account = "";
        // Code compiled or re-optimised while it runs can allocate once on this thread; a real allocation of the game
        // shows in every round, so the smallest count of a few rounds is the game's own.
        for (int round = 0; round < Rounds && least > 0; round++)
        {
            var allocating = new List<(int Frame, long Bytes)>(1000);
            long bytes = PlayAndCount(index, solution, allocating, out int frames, out bool won);
            Assert.True(won, $"{file}: round {round} was not won in {frames} frames");
            Assert.True(frames > WarmUpFrames * 3, $"{file}: only {frames} frames were measured");
            if (bytes < least)
            {
                least = bytes;
                account = string.Join(", ", allocating.Select(a => $"frame {a.Frame}: {a.Bytes} B"));
            }
        }
        Assert.True(least == 0, $"{file}: {least} bytes allocated after the first second ({account})");
    }

    // Plays the level from its start tap to the shown win screen; returns what the frame steps after the first
    // second of play allocated, and the frames counted.
    private static long PlayAndCount(int index, Solution solution, List<(int Frame, long Bytes)> allocating, out int frames, out bool won)
    {
        // Loaded without the run's recorders: they would allocate in the measured frames themselves.
        var run = new LevelRun(new MemoryPreferences());
        run.Runtime.LoadScene(index);
        run.Tick();
        var player = new SolutionPlayer(solution);
        int limit = (int)(60f / LevelRun.FrameTime);
        int played = 0;
        int startFrame = -1;
        long bytes = 0;
        frames = 0;
        while (played < limit && !run.WinScreenShown && !run.LossScreenShown)
        {
            player.BeforeTick(run.Runtime, LevelRun.FrameTime);
            if (player.Started && startFrame < 0)
            {
                startFrame = played;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Tick();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            played++;
            if (startFrame >= 0 && played - startFrame > WarmUpFrames)
            {
                bytes += used;
                frames++;
                if (used > 0)
                {
                    allocating.Add((played, used));
                }
            }
        }
        won = run.WinScreenShown;
        return bytes;
    }
}
