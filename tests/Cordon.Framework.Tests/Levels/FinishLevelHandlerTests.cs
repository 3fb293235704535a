/*
 * Checks the end of a level, from a FinishSignal on the bus to the finish screen and out through
 * its button. Each handler test loads level 1 through WithScreens, fires the signal, and advances
 * the game only by ticking frames of 0.02 s, so a delay is a count of frames. The results are read
 * from the views, the stored preferences, the warnings and the progression events. The last two
 * tests call Show on a view directly, without a signal.
 */
using Cordon.Engine.UI;
using Template.Scripts.Levels;
using Template.Scripts.Monetization;
using Template.Scripts.Ui;

namespace Cordon.Framework.Tests.Levels;

public class FinishLevelHandlerTests
{
    /// <summary>
    /// Compared with the status code of the progression events that the fixture reads back from the
    /// SDK journal.
    /// </summary>
    private const int Fail = 3;

    /// <summary>Three scenes; the levels carry the real finish screens.</summary>
    private static FlowFixture WithScreens(int current = 1, int total = 1)
    {
        // The scene callback runs when a scene is built, not here, so registering the screens
        // after Create is early enough as long as it comes before Load. Build index 0 gets no
        // screens.
        var fixture = FlowFixture.Create(3, (scene, index) =>
        {
            if (index > 0)
            {
                scene.Runtime.Templates.Instantiate(scene, ScreenTemplates.FinishScreens);
            }
        });
        ScreenTemplates.Register(fixture.Runtime);
        // Both values must be stored before Load, because Load also runs the first frame, in which
        // the level start is reported with the stored total. The loaded scene is build index 1
        // whatever current says.
        fixture.SetPref(SceneProgression.CurrentSceneKey, current);
        fixture.SetPref(SceneProgression.TotalFinishedScenesKey, total);
        fixture.Load(1);
        return fixture;
    }

    private static FinishLevelHandler Handler(FlowFixture fixture) => fixture.Scene.FindFirst<FinishLevelHandler>()!;

    private static string TextUnder(FinishView view, string name)
    {
        // Inactive objects are included so that a text can be read while its screen or group is
        // hidden. First throws if no text object has the name.
        var texts = new List<Text>();
        view.View!.GetComponentsInChildren(texts, includeInactive: true);
        return texts.First(t => t.SceneObject.Name == name).Value;
    }

    [Fact]
    public void A_win_grants_the_reward_and_shows_the_win_screen_after_two_seconds_of_game_time()
    {
        var fixture = WithScreens(total: 4);
        var handler = Handler(fixture);
        Assert.False(handler.Success!.IsShown);
        Assert.False(handler.Fail!.IsShown);

        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(true, 20, true));
        float fired = fixture.Runtime.Time.Time;
        // 200 frames are 4 s, twice the expected delay, so a screen that never shows fails here
        // instead of looping on.
        fixture.TickUntil(() => handler.Success.IsShown, 200);

        // The screen can only appear on a frame boundary, so up to one frame more than 2 s is
        // accepted, with a millisecond either way for float rounding.
        Assert.InRange(fixture.Runtime.Time.Time - fired, 2f - 1e-3f, 2f + FlowFixture.FrameTime + 1e-3f);
        Assert.Equal(20, fixture.Pref(MoneySystem.PlayerMoneyPrefsId));
        Assert.True(handler.Success.Earn!.ActiveSelf);
        Assert.Equal("$20", handler.Success.EarnText!.Value);
        Assert.Equal("Level 4", handler.Success.LevelText!.Value);
        Assert.False(handler.Fail.IsShown);
        Assert.DoesNotContain(fixture.Progressions(), p => p.Status == Fail);
    }

    [Fact]
    public void Money_is_untouched_until_the_win_screen_shows()
    {
        var fixture = WithScreens();
        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(true, 20, true));
        // 99 frames of 0.02 s are 1.98 s, the last whole frame before the 2 s delay is over.
        fixture.Tick(99);

        Assert.Equal(0, fixture.Money.PlayerMoney);
        Assert.False(Handler(fixture).Success!.IsShown);
    }

    [Fact]
    public void A_loss_is_reported_with_the_stored_build_index_in_a_later_frame_and_the_loss_screen_hides_the_reward()
    {
        // Current and total differ on purpose: the loss event must carry the stored build index,
        // "0002", while the start event and the screen's label carry the total, 6. The loaded
        // scene is index 1, so an event built from the active scene would fail as well.
        var fixture = WithScreens(current: 2, total: 6);
        var handler = Handler(fixture);

        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(false, 20, true));
        Assert.False(handler.Fail!.IsShown);
        Assert.DoesNotContain((Fail, "0002"), fixture.Progressions());

        fixture.Tick();

        Assert.True(handler.Fail.IsShown);
        Assert.Equal([(1, "0006"), (Fail, "0002")], fixture.Progressions());
        Assert.Equal("Level 6", handler.Fail.LevelText!.Value);
        Assert.Equal(0, fixture.Money.PlayerMoney);
    }

    [Fact]
    public void A_second_finish_signal_is_ignored_with_the_warning_and_the_reward_is_granted_once()
    {
        var fixture = WithScreens();
        var handler = Handler(fixture);

        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(true, 20, true));
        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(false, 0, true));
        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(true, 20, true));
        // 150 frames are 3 s, past the 2 s win delay, so a second reward or a late loss screen
        // would have shown up by now. The loss signal fired in between must not replace the win.
        fixture.Tick(150);

        Assert.Equal(["Ignore second time call", "Ignore second time call"], fixture.Warnings);
        Assert.Equal(20, fixture.Money.PlayerMoney);
        Assert.True(handler.Success!.IsShown);
        Assert.False(handler.Fail!.IsShown);
        Assert.DoesNotContain(fixture.Progressions(), p => p.Status == Fail);
    }

    /// <summary>
    /// From level 1 with a total of 1, a win moves on to scene 2 and raises both stored values to
    /// 2, with status 2 for the level left. A loss reloads scene 1, keeps both at 1 and reports
    /// status 0.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2, 2, 2)]
    [InlineData(false, 1, 1, 1, 0)]
    public void The_screen_buttons_leave_the_level_once_however_often_they_are_pressed(bool win, int loaded, int current, int total, int finishStatus)
    {
        var fixture = WithScreens();
        var handler = Handler(fixture);
        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(win, 20, true));
        var screen = win ? handler.Success! : handler.Fail!;
        fixture.TickUntil(() => screen.IsShown, 200);
        var button = screen.View!.GetComponentInChildren<Button>()!;

        // Both presses are accepted by the button itself, so the single exit has to come from what
        // the press triggers. Counted twice, a win would leave a total of 3 and not 2.
        Assert.True(button.Press());
        Assert.True(button.Press());
        fixture.Tick();

        Assert.Equal(loaded, fixture.Runtime.ActiveSceneIndex);
        Assert.Equal(current, fixture.Pref(SceneProgression.CurrentSceneKey));
        Assert.Equal(total, fixture.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Single(fixture.Progressions(), p => p == (finishStatus, "0001"));
    }

    [Fact]
    public void Authored_delays_are_honoured()
    {
        var fixture = WithScreens();
        var handler = Handler(fixture);
        // Set after the load but before the signal, so the handler has to use the value it holds
        // when the level finishes.
        handler.DelayOnLose = 1f;

        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(false, 0, true));
        // 49 frames are 0.98 s, still short of the 1 s delay; the two further frames bring it to
        // 1.02 s.
        fixture.Tick(49);
        Assert.False(handler.Fail!.IsShown);
        fixture.Tick(2);
        Assert.True(handler.Fail.IsShown);
    }

    [Fact]
    public void A_finish_screen_without_its_optional_parts_still_shows()
    {
        var fixture = FlowFixture.Create(2, (scene, index) =>
        {
            if (index == 1)
            {
                // Only the view object is assigned. The earn group and the texts stay unset, so
                // Show has to cope without them and log no error.
                var holder = scene.CreateObject("Bare");
                var view = holder.AddComponent<FinishView>();
                view.View = scene.CreateObject("View", holder);
            }
        });
        fixture.Load(1);
        var bare = fixture.Scene.FindFirst<FinishView>()!;
        Assert.False(bare.IsShown);

        bare.Show(true, 1500);

        Assert.True(bare.IsShown);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void The_reward_group_follows_show_earn_and_the_amount_is_in_short_form()
    {
        var fixture = WithScreens(total: 12);
        var win = Handler(fixture).Success!;

        // Hiding the group first proves that the next call switches it on again, not that it was
        // on from the start.
        win.Show(false, 1500);
        Assert.False(win.Earn!.ActiveSelf);
        win.Show(true, 1500);
        Assert.True(win.Earn.ActiveSelf);
        // 1500 is shortened to thousands with a comma as the decimal sign. The caption below shows
        // the stored total, 12, not the build index of the loaded level.
        Assert.Equal("$1,5K", win.EarnText!.Value);
        Assert.Equal("Level 12", TextUnder(win, "Caption"));
    }
}
