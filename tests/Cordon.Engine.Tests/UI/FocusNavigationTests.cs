/*
 * Checks that a UI can be driven without a pointer, by arrow keys and Enter or by a gamepad.
 * Screen builds the buttons and counts clicks by name, so a test sends input, ticks the runtime
 * and then reads which count went up. The first direction input just brings up the focus, on Left;
 * later ones move it by position. A pointer press hides the focus again.
 */
using System.Numerics;
using Cordon.Engine.Input;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public class FocusNavigationTests
{
    // Three buttons: two side by side at the top, one below them; and a key that stays on screen during play.
    private static (UiFixture Fixture, Dictionary<string, int> Presses) Screen(bool withThird = true)
    {
        var presses = new Dictionary<string, int>();
        var fixture = new UiFixture(new Vector2(1080f, 1920f), scene =>
        {
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            void Add(string name, Vector2 position, bool submitsAlone = true)
            {
                var image = UiObjects.Create<Image>(canvas.SceneObject, name, new Vector2(0.5f, 0.5f), position, new Vector2(300f, 150f));
                var button = image.SceneObject.AddComponent<Button>();
                button.SubmitsAlone = submitsAlone;
                presses[name] = 0;
                button.OnClick.AddListener(() => presses[name]++);
            }
            Add("Left", new Vector2(-200f, 300f));
            Add("Right", new Vector2(200f, 300f));
            if (withThird)
            {
                Add("Below", new Vector2(0f, -300f));
            }
            // Settings sits above the top row, so an Up from there would land on it if
            // SubmitsAlone did not keep it out of the focus.
            Add("Settings", new Vector2(-450f, 850f), submitsAlone: false);
        });
        return (fixture, presses);
    }

    private static void Tap(UiFixture fixture, Key key)
    {
        // Down and up both arrive before the tick, so the press is seen only if the input
        // remembers it until the next frame.
        fixture.Runtime.Input.SetKey(key, true);
        fixture.Runtime.Input.SetKey(key, false);
        fixture.Runtime.Tick(0.02f);
        fixture.Runtime.Tick(0.02f);
    }

    [Theory]
    [InlineData("Down", "Left")]
    [InlineData("Down Right", "Right")]
    [InlineData("Down Down", "Below")]
    [InlineData("Down Right Down", "Below")]
    [InlineData("Down Down Up", "Left")]
    // Nothing to the left of the leftmost: the focus stays.
    [InlineData("Down Left", "Left")]
    public void Arrows_move_a_visible_focus_to_the_nearest_button_that_way_and_enter_presses_it(string keys, string pressed)
    {
        var (fixture, presses) = Screen();
        // Traced for "Down Down Up": the focus appears on Left (-200, 300), drops to Below (0,
        // -300), then rises. Left and Right are equally far from there, and Left is expected to
        // win.
        foreach (string key in keys.Split(' '))
        {
            Tap(fixture, Enum.Parse<Key>(key));
        }
        Assert.True(fixture.Events.FocusVisible);

        Tap(fixture, Key.Enter);

        Assert.Equal(1, presses[pressed]);
        // The sum rules out a click on a second button.
        Assert.Equal(1, presses.Values.Sum());
    }

    [Fact]
    public void The_gamepads_d_pad_and_south_button_do_the_same()
    {
        var (fixture, presses) = Screen();
        foreach (var button in new[] { GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.South })
        {
            fixture.Runtime.Input.SetButton(button, true);
            fixture.Runtime.Tick(0.02f);
            fixture.Runtime.Input.SetButton(button, false);
            fixture.Runtime.Tick(0.02f);
        }
        Assert.Equal(1, presses["Right"]);
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_and_a_key_that_stays_on_screen_in_play_never_takes_it()
    {
        var (fixture, presses) = Screen(withThird: false);
        Tap(fixture, Key.Up);
        Tap(fixture, Key.Up);
        Assert.NotEqual("Settings", fixture.Events.Selected!.SceneObject.Name);

        // The Settings rectangle starts at y 35 on screen, so a tap at (10, 10) misses it and the
        // counts stay 0.
        fixture.Tap(new Vector2(10f, 10f));
        Assert.False(fixture.Events.FocusVisible);
        Assert.Equal(0, presses.Values.Sum());
    }
}
