/*
 * Plays level 1 to its win screen and records each number the running total shows, starting from
 * an empty and from a filled purse. The recorded list must climb without a step back from about
 * the old amount to exactly 20 more.
 */
using Cordon.Engine.Preferences;
using Cordon.Game.Tests.Playthrough;
using Template.Scripts.Monetization;
using Template.Scripts.Ui;

namespace Cordon.Game.Tests.Flow;

public class WinCountUpTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(135)]
    public void The_win_screen_counts_the_reward_into_the_players_new_total(int before)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(MoneySystem.PlayerMoneyPrefsId, before);
        var run = new LevelRun(preferences).Load(1);

        run.Play(LevelRun.SolutionOf(LevelRun.LevelFiles[0]));

        Assert.True(run.WinScreenShown, run.Describe());
        var total = run.Handler.Success!.Total!;
        var shown = new List<int> { total.Shown };
        // The limit of 100 ticks keeps a count that never stops from hanging the test. The assert
        // after the loop reports it.
        for (int i = 0; i < 100 && total.IsPlaying; i++)
        {
            run.Tick();
            shown.Add(total.Shown);
        }
        Assert.False(total.IsPlaying);
        // A margin of 5 allows for the count having moved on a little by the time Play returns.
        Assert.True(shown[0] < before + 5, $"the count began at {shown[0]}");
        Assert.Equal(before + 20, shown[^1]);
        Assert.Equal(shown.Order().ToList(), shown);
        // More than five different values prove a gradual count, where a single jump would show
        // two.
        Assert.True(shown.Distinct().Count() > 5, $"the count showed only {string.Join(", ", shown.Distinct())}");
        Assert.Equal(ScreenTemplates.TotalPrefix + (before + 20), total.Target!.Value);
        Assert.Equal(before + 20, preferences.GetInt(MoneySystem.PlayerMoneyPrefsId, 0));
    }
}
