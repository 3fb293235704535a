/*
 * Drives the money sample both through its buttons and through its handler, and compares the
 * stored amount, the shown text and the state of the take button. The first test taps as a player
 * would; the second sets the amount directly to reach values that steps of 10 can't give.
 */
using Cordon.Engine.UI;
using Template.Samples;
using Template.Samples.Monetization;
using Template.Scripts.Monetization;

namespace Cordon.Framework.Tests.Samples;

public sealed class MoneySampleTests
{
    private static RectTransform Button(DemoRun run, string name) => run.Object(name).GetComponent<RectTransform>()!;

    private static string Shown(DemoRun run) => run.Object("MoneyText").GetComponent<Text>()!.Value;

    private static bool DecrementInteractable(DemoRun run) => run.Object("DecrementButton").GetComponent<Button>()!.Interactable;

    [Fact]
    public void The_buttons_add_10_and_take_20_and_the_take_button_works_only_from_20_on()
    {
        var run = DemoRun.Load(DemoScenes.Money);
        Assert.Equal("0", Shown(run));
        Assert.False(DecrementInteractable(run));

        run.TapOn(Button(run, "IncrementButton"));
        Assert.Equal("10", Shown(run));
        Assert.False(DecrementInteractable(run));

        // At 10 the button isn't interactable, so this tap must change nothing.
        run.TapOn(Button(run, "DecrementButton"));
        Assert.Equal("10", Shown(run));

        run.TapOn(Button(run, "IncrementButton"));
        Assert.Equal("20", Shown(run));
        Assert.True(DecrementInteractable(run));

        run.TapOn(Button(run, "DecrementButton"));
        Assert.Equal("0", Shown(run));
        Assert.False(DecrementInteractable(run));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, run.Runtime.Preferences.GetInt(MoneySystem.PlayerMoneyPrefsId, -1));
        Assert.Empty(run.Problems);
    }

    [Theory]
    [InlineData(19, 19)]
    [InlineData(20, 0)]
    [InlineData(45, 25)]
    public void Taking_20_needs_at_least_20(int owned, int after)
    {
        var run = DemoRun.Load(DemoScenes.Money);
        var money = run.Scene.FindFirst<MoneySystem>()!;
        money.PlayerMoney = owned;

        // Calling the handler directly goes round the button's disabled state, so with 19 owned it
        // is the handler's own check that refuses.
        run.Scene.FindFirst<MoneyExample>()!.OnDecrementWith20();
        run.Tick();

        Assert.Equal(after, money.PlayerMoney);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(run));
        Assert.Equal(after >= 20, DecrementInteractable(run));
    }
}
