/*
 * Checks that F11 or Alt+Enter requests a fullscreen switch, while Enter alone stays a pointer
 * press for the game. Keys are fed to the runtime's input, a tick processes them, and the request
 * is then taken from DisplayKeys.
 */
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public class DisplayKeysTests
{
    [Theory]
    [InlineData("F11")]
    [InlineData("LeftAlt Enter")]
    [InlineData("RightAlt Enter")]
    public void F11_or_alt_enter_tapped_within_one_frame_asks_once_to_switch_and_enter_presses_nothing(string keys)
    {
        var runtime = new GameRuntime();
        var display = DisplayKeys.Of(runtime);
        var pressed = keys.Split(' ').Select(Enum.Parse<Key>).ToArray();
        foreach (var key in pressed)
        {
            runtime.Input.SetKey(key, true);
        }
        // Released before any tick, so at no frame are the keys still down, and the tap must be
        // noticed from the key events.
        foreach (var key in pressed.Reverse())
        {
            runtime.Input.SetKey(key, false);
        }

        runtime.Tick(0.02f);
        Assert.False(runtime.Input.PointerHeld);
        Assert.True(display.TakeFullscreenToggle());
        // Taking the request clears it, so one tap switches once.
        Assert.False(display.TakeFullscreenToggle());
        runtime.Tick(0.02f);
        // A swallowed Enter must not surface as a release in the next frame either.
        Assert.False(runtime.Input.PointerReleased);
        Assert.False(display.TakeFullscreenToggle());
    }

    [Fact]
    public void Enter_alone_is_the_games()
    {
        var runtime = new GameRuntime();
        var display = DisplayKeys.Of(runtime);
        runtime.Input.SetKey(Key.Enter, true);
        runtime.Tick(0.02f);
        Assert.True(runtime.Input.PointerPressed);
        Assert.False(display.TakeFullscreenToggle());
    }
}
