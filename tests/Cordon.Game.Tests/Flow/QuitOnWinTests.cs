/*
 * Checks that ending the program after a win stores the same progress and money as pressing Next,
 * while a loss leaves the player at level 1 with nothing earned. Each row of Quits plays level 1
 * up to a given moment, shuts the runtime down and reads the preferences object that the test
 * kept.
 */
using System.Numerics;
using _Project.Scripts.Levels;
using Cordon.Engine.Preferences;
using Cordon.Game.Tests.Playthrough;
using Template.Scripts.Levels;
using Template.Scripts.Monetization;

namespace Cordon.Game.Tests.Flow;

public class QuitOnWinTests
{
    /// <summary>
    /// The text in the first column also steers the test: a row containing "moment" stops at the
    /// win signal instead of playing on to the end screen.
    /// </summary>
    public static TheoryData<string, bool, int, int, int> Quits() => new()
    {
        // (when the program ends, won?, then stored: current scene, level number, money)
        { "on the win screen", true, 2, 2, 20 },
        { "in the moment between the win and its screen", true, 2, 2, 20 },
        { "on the loss screen", false, 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Quits))]
    public void Ending_the_program_after_a_win_stores_what_the_next_button_would(string when, bool win, int current, int number, int money)
    {
        var preferences = new MemoryPreferences();
        var run = new LevelRun(preferences).Load(1);
        var solution = win ? LevelRun.SolutionOf(LevelRun.LevelFiles[0]) : new Solution([new SolutionSegment(0f, Vector2.Zero)]);
        if (when.Contains("moment", StringComparison.Ordinal))
        {
            // Played up to the win signal only: its screen and reward are still 2 s away.
            var player = new SolutionPlayer(solution);
            // The limit of 3000 ticks ends the loop if no finish comes, and the assert below then
            // fails with the state of the run.
            for (int i = 0; i < 3000 && run.Finishes.Count == 0; i++)
            {
                player.BeforeTick(run.Runtime, LevelRun.FrameTime);
                run.Tick();
            }
            Assert.True(run.Finishes is [{ IsWin: true }] && !run.WinScreenShown, run.Describe());
        }
        else
        {
            run.Play(solution);
            Assert.True(win ? run.WinScreenShown : run.LossScreenShown, run.Describe());
        }

        run.Runtime.Shutdown();
        // Shutting down a second time must not count the win again: the money stays 20 instead of
        // 40 and the number 2 instead of 3.
        run.Runtime.Shutdown();

        Assert.Equal(current, preferences.GetInt(SceneProgression.CurrentSceneKey, 1));
        Assert.Equal(number, preferences.GetInt(SceneProgression.TotalFinishedScenesKey, 1));
        Assert.Equal(money, preferences.GetInt(MoneySystem.PlayerMoneyPrefsId, 0));
        // Progress is stored for level 2, but shutting down does not load it.
        Assert.Equal(1, run.Runtime.ActiveSceneIndex);
    }
}
