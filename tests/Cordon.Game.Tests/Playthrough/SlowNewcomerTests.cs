using System.Numerics;
using _Project.Scripts.Levels;
using Cordon.Engine.Preferences;

namespace Cordon.Game.Tests.Playthrough;

public class SlowNewcomerTests
{
    /// <summary>How late a newcomer's hand follows the solution, seconds.</summary>
    private const float Reaction = 0.3f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_newcomer_a_little_slower_than_the_solution_still_wins_the_first_levels(int index)
    {
        var solution = LevelRun.SolutionOf(LevelRun.LevelFiles[index - 1]);
        // Every move and every stop comes late by the same reaction time.
        var late = new Solution([new SolutionSegment(Reaction, Vector2.Zero), .. solution.Segments]);
        var run = new LevelRun(new MemoryPreferences()).Load(index);

        run.Play(late);

        Assert.True(run.WinScreenShown, $"level {index}: {run.Describe()}");
        Assert.Equal([true], run.Finishes.Select(f => f.IsWin));
    }
}
