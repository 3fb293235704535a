/*
 * Exercises the money counter, the level text, the money panel and the progress bar inside scenes
 * that a FlowFixture builds through a callback. Preferences are written before Load, because the
 * widgets are compared with what the loaded scene took from storage. The shared setup leaves scene
 * 0 without a HUD, so the tests load scene 1. Later changes arrive as bus signals, as a direct
 * event call on the progress view, or through a second Load.
 */
using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Cordon.Framework.Tests.Levels;
using Template.Scripts.Levels;
using Template.Scripts.Monetization;
using Template.Scripts.Ui;

namespace Cordon.Framework.Tests.Ui;

public class HudTests
{
    /// <summary>Four scenes whose levels carry the real HUD template.</summary>
    private static FlowFixture WithHud()
    {
        var fixture = FlowFixture.Create(4, (scene, index) =>
        {
            if (index > 0)
            {
                scene.Runtime.Templates.Instantiate(scene, ScreenTemplates.Hud);
            }
        });
        // The scene callback instantiates the HUD by its template, so the template has to be
        // registered before a scene above index 0 is loaded.
        ScreenTemplates.Register(fixture.Runtime);
        return fixture;
    }

    // The panel is hidden until the level starts, so the counter is reached through it.
    private static Text CounterOf(Scene scene) =>
        scene.FindFirst<MoneyView>()!.Root!.Transform.Find("Amount")!.SceneObject.GetComponent<Text>()!;

    /// <summary>
    /// Works only where the Text sits on the same object as T; the money counter keeps its Text on
    /// a child and needs CounterOf instead.
    /// </summary>
    private static Text TextOf<T>(Scene scene) where T : Component => scene.FindFirst<T>()!.SceneObject.GetComponent<Text>()!;

    [Theory]
    [InlineData(null, "0")]
    [InlineData(1234567, "1234567")]
    public void The_counter_shows_the_stored_money_as_a_plain_integer(int? stored, string shown)
    {
        var fixture = WithHud();
        if (stored is int value)
        {
            // Skipped for the null row, which leaves the preference unset and expects the counter
            // to fall back to 0.
            fixture.SetPref(MoneySystem.PlayerMoneyPrefsId, value);
        }
        fixture.Load(1);

        Assert.Equal(shown, CounterOf(fixture.Scene).Value);
    }

    [Fact]
    public void A_reward_shows_on_the_counter_only_in_the_next_scene()
    {
        var fixture = WithHud();
        fixture.Load(1);
        // The money system takes the 20 now, but the counter keeps the value it got when its scene
        // loaded. Loading the same index again builds a new counter, which then reads 20.
        fixture.Money.Add(20);
        fixture.Tick();
        Assert.Equal("0", CounterOf(fixture.Scene).Value);

        fixture.Load(1);
        Assert.Equal("20", CounterOf(fixture.Scene).Value);
    }

    [Theory]
    [InlineData(true, 1, "LEVEL 1")]
    [InlineData(true, 7, "LEVEL 7")]
    [InlineData(false, 7, "7")]
    public void The_level_text_shows_the_level_number_with_or_without_its_prefix(bool prefix, int level, string shown)
    {
        var fixture = FlowFixture.Create(2, (scene, index) =>
        {
            if (index == 1)
            {
                var holder = scene.CreateObject("Level");
                holder.AddComponent<Text>();
                holder.AddComponent<LevelText>().UsePrefix = prefix;
            }
        });
        // The stored total is shown as it is, with no offset: 7 becomes "LEVEL 7" with the prefix
        // and "7" without it.
        fixture.SetPref(SceneProgression.TotalFinishedScenesKey, level);
        fixture.Load(1);

        Assert.Equal(shown, TextOf<LevelText>(fixture.Scene).Value);
    }

    [Fact]
    public void The_money_panel_shows_only_between_the_level_start_and_the_finish()
    {
        var fixture = WithHud();
        fixture.Load(1);
        var panel = fixture.Scene.FindFirst<MoneyView>()!.Root!;
        Assert.False(panel.ActiveSelf);

        // Firing the signals by hand tests the panel's reaction alone, without a menu tap or a
        // real level finish.
        fixture.Bus.Fire(new StartMenu.OnStartLevel());
        Assert.True(panel.ActiveSelf);

        fixture.Bus.Fire(new FinishLevelHandler.FinishSignal(false, 0, true));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_bar_300_wide_at_half_progress_is_set_to_150_and_the_numbers_are_written_even_when_hidden()
    {
        var fixture = FlowFixture.Create(2, (scene, index) =>
        {
            if (index != 1)
            {
                return;
            }
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            var panel = UiObjects.CreateElement(canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f)).SceneObject;
            // The width of 300 given here is what the bar later reports as TotalBarLength, so it
            // must be in place before the scene starts.
            var fill = UiObjects.CreateElement(panel, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 20f));
            var bar = panel.AddComponent<UiProgressViewBar>();
            bar.Bar = fill;
            bar.CurrentLevelText = UiObjects.Create<Text>(panel, "Current", Vector2.Zero, Vector2.Zero, Vector2.One);
            bar.NextLevelText = UiObjects.Create<Text>(panel, "Next", Vector2.Zero, Vector2.Zero, Vector2.One);
            var view = canvas.SceneObject.AddComponent<UiProgressView>();
            view.Panel = panel;
            view.ViewBar = bar;
        });
        fixture.Load(1);
        var view = fixture.Scene.FindFirst<UiProgressView>()!;
        var bar = view.ViewBar!;
        Assert.Equal(300f, bar.TotalBarLength);

        view.SignalOnEvent(new UiProgressData(true, 0.5f, 3, 4));
        // 300 × 0.5 = 150; the height stays at 20 because progress changes the width alone.
        Assert.Equal(150f, bar.Bar!.Size.X, 3);
        Assert.Equal(20f, bar.Bar.Size.Y, 3);
        Assert.True(view.Panel!.ActiveSelf);

        // Progress 2 is capped at full, giving 300 and not 600. The same call hides the panel, yet
        // the width and both numbers are still updated.
        view.SignalOnEvent(new UiProgressData(false, 2f, 8, 9));
        Assert.False(view.Panel.ActiveSelf);
        Assert.Equal(300f, bar.Bar.Size.X, 3);
        Assert.Equal(("8", "9"), (bar.CurrentLevelText!.Value, bar.NextLevelText!.Value));
    }

    /// <summary>
    /// The fill is (current − 1) / 3, so current 2 gives 1/3, and current 4 is past the last level:
    /// full and hidden. The numbers follow the total instead, as total and total + 1, which is why
    /// the last row shows 6 and 7.
    /// </summary>
    [Theory]
    // stored current, stored total → shown, fill, numbers (three levels)
    [InlineData(1, 1, true, 0f, 1, 2)]
    [InlineData(2, 2, true, 1f / 3f, 2, 3)]
    [InlineData(3, 3, true, 2f / 3f, 3, 4)]
    [InlineData(4, 6, false, 1f, 6, 7)]
    public void The_hud_bar_shows_the_progress_through_the_level_list(int current, int total, bool shown, float fill, int number, int next)
    {
        var fixture = WithHud();
        fixture.SetPref(SceneProgression.CurrentSceneKey, current);
        fixture.SetPref(SceneProgression.TotalFinishedScenesKey, total);
        // Scene 1 is loaded for every row; the stored keys, not the loaded index, decide what the
        // bar shows.
        fixture.Load(1);
        var view = fixture.Scene.FindFirst<UiProgressView>()!;

        Assert.Equal(shown, view.Panel!.ActiveSelf);
        Assert.Equal(ScreenTemplates.ProgressBarLength * fill, view.ViewBar!.Bar!.Size.X, 2);
        Assert.Equal((number.ToString(), next.ToString()), (view.ViewBar.CurrentLevelText!.Value, view.ViewBar.NextLevelText!.Value));
    }
}
