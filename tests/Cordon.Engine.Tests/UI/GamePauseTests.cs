/*
 * Checks how the pause stops game time, keeps input from the game and answers keys, gamepad and
 * taps. Paused gives a runtime that has already been paused through Esc; a test then feeds raw
 * input, ticks, and compares what the pause did with what the game can read from the same Input
 * object. Input takes effect on a tick, so the asserts follow one.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public class GamePauseTests
{
    private const float Frame = 0.02f;

    private static (GameRuntime Runtime, GamePause Pause) Paused()
    {
        var runtime = new GameRuntime();
        var pause = GamePause.Of(runtime);
        pause.KeysPause = true;
        // A scale other than 1 shows that resuming restores the earlier value instead of resetting
        // it to 1.
        runtime.Time.TimeScale = 0.75f;
        Tap(runtime, Key.Escape);
        runtime.Tick(Frame);
        Assert.True(pause.IsPaused);
        return (runtime, pause);
    }

    /// <summary>
    /// Sends press and release without ticking, so the caller must tick before the tap has any
    /// effect.
    /// </summary>
    private static void Tap(GameRuntime runtime, Key key)
    {
        runtime.Input.SetKey(key, true);
        runtime.Input.SetKey(key, false);
    }

    [Fact]
    public void A_tapped_esc_pauses_game_time_and_a_second_tap_gives_the_time_scale_back()
    {
        var (runtime, pause) = Paused();
        Assert.Equal(0f, runtime.Time.TimeScale);
        // The Esc that paused is used up by the pause: the game must not see it as its own key
        // press.
        Assert.False(runtime.Input.GetKeyDown(Key.Escape));

        runtime.Tick(Frame);
        Tap(runtime, Key.Escape);
        runtime.Tick(Frame);
        runtime.Tick(Frame);

        Assert.False(pause.IsPaused);
        Assert.Equal(0.75f, runtime.Time.TimeScale);
    }

    [Fact]
    public void While_paused_the_game_sees_no_input_and_the_press_that_resumes_leaves_nothing_behind()
    {
        var (runtime, pause) = Paused();
        // Both inputs go down during the pause, yet the getters the game uses must report nothing
        // held.
        runtime.Input.SetPointer(new Vector2(10f, 10f), true);
        runtime.Input.SetKey(Key.Right, true);
        runtime.Tick(Frame);
        Assert.False(runtime.Input.PointerHeld);
        Assert.False(runtime.Input.GetKey(Key.Right));

        // Enter presses the focused button, Resume; held on after the pause, it is still not seen, nor its release.
        runtime.Input.SetPointer(new Vector2(10f, 10f), false);
        runtime.Input.SetKey(Key.Enter, true);
        runtime.Tick(Frame);
        Assert.False(pause.IsPaused);
        runtime.Tick(Frame);
        Assert.False(runtime.Input.PointerHeld);
        runtime.Input.SetKey(Key.Enter, false);
        runtime.Tick(Frame);
        Assert.False(runtime.Input.PointerReleased);
        Assert.False(runtime.Input.GetKeyUp(Key.Enter));
    }

    [Theory]
    [InlineData("Down Enter", true)]
    [InlineData("Down Up Enter", false)]
    [InlineData("Q", true)]
    public void Keys_move_the_focus_between_resume_and_quit_and_press_the_focused_button(string keys, bool quits)
    {
        var (runtime, pause) = Paused();
        foreach (string name in keys.Split(' '))
        {
            Tap(runtime, Enum.Parse<Key>(name));
            runtime.Tick(Frame);
            runtime.Tick(Frame);
        }
        Assert.Equal(quits, runtime.QuitRequested);
        // Quitting leaves the pause on, while Resume ends it, so both flags are expected to equal
        // quits.
        Assert.Equal(quits, pause.IsPaused);
    }

    [Fact]
    public void The_gamepads_start_pauses_and_a_press_on_the_quit_button_quits()
    {
        var runtime = new GameRuntime();
        var pause = GamePause.Of(runtime);
        pause.KeysPause = true;
        runtime.Input.SetButton(GamepadButton.Start, true);
        runtime.Tick(Frame);
        Assert.True(pause.IsPaused);

        var (x, y, w, h) = GamePause.ButtonRect(GamePause.QuitButton, runtime.Input.ScreenSize.X, runtime.Input.ScreenSize.Y);
        // A queued tap needs a single tick. Aiming at the middle of ButtonRect keeps the test
        // independent of the layout's numbers.
        runtime.Input.QueueTap(new Vector2(x + w / 2f, y + h / 2f));
        runtime.Tick(Frame);
        Assert.True(runtime.QuitRequested);
    }

    [Fact]
    public void Without_keys_pausing_esc_reaches_the_game()
    {
        // KeysPause is left at its default here, so Esc must pass through to the game as an
        // ordinary key press.
        var runtime = new GameRuntime();
        Tap(runtime, Key.Escape);
        runtime.Tick(Frame);
        Assert.False(GamePause.Of(runtime).IsPaused);
        Assert.True(runtime.Input.GetKeyDown(Key.Escape));
    }
}
