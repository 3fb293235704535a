/*
 * Checks how raw reports from pointer, keyboard and gamepad become the pressed, held and released
 * flags of a frame. The tests report changes through the setters, call Tick, and read what that
 * frame sees. Reports wait for a Tick, and several changes of one input are spread over as many
 * frames. Swallow differs in that it hides held input at once.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Input;

namespace Cordon.Engine.Tests.Input;

public class InputEdgeTests
{
    private static readonly Vector2 Here = new(100f, 200f);

    /// <summary>
    /// Bundles the three flags so that a frame is compared whole. The frame of a press counts as
    /// held too, giving (true, true, false); the frame of a release does not, giving (false, false,
    /// true).
    /// </summary>
    private static (bool Pressed, bool Held, bool Released) Pointer(InputState input) => (input.PointerPressed, input.PointerHeld, input.PointerReleased);

    [Fact]
    public void A_press_and_release_between_two_frames_are_a_held_frame_then_a_release()
    {
        var runtime = new GameRuntime();
        // Both reports arrive before any Tick, so an input that kept only the latest state would
        // lose the tap altogether.
        runtime.Input.SetPointer(Here, true);
        runtime.Input.SetPointer(Here, false);

        runtime.Tick(0.016f);
        Assert.Equal((true, true, false), Pointer(runtime.Input));
        Assert.Equal(Here, runtime.Input.PointerPosition);
        runtime.Tick(0.016f);
        Assert.Equal((false, false, true), Pointer(runtime.Input));
        runtime.Tick(0.016f);
        Assert.Equal((false, false, false), Pointer(runtime.Input));
    }

    /// <summary>
    /// Take "101": the first frame sees the press (PH), the second the release (R), the third the
    /// new press (PH). Nothing is left for the fourth, so the pointer simply stays held (H).
    /// </summary>
    [Theory]
    // Changes reported between frames, then what each following frame sees (P pressed, H held, R released, - nothing).
    [InlineData("10", "PH R -")]
    [InlineData("1010", "PH R PH R -")]
    [InlineData("1", "PH H H")]
    [InlineData("101", "PH R PH H")]
    public void Every_change_of_the_pointer_reaches_the_game_in_order_one_a_frame(string changes, string frames)
    {
        var runtime = new GameRuntime();
        foreach (char c in changes)
        {
            runtime.Input.SetPointer(Here, c == '1');
        }
        foreach (string expected in frames.Split(' '))
        {
            runtime.Tick(0.016f);
            string seen = (runtime.Input.PointerPressed ? "P" : "") + (runtime.Input.PointerHeld ? "H" : "") + (runtime.Input.PointerReleased ? "R" : "");
            Assert.Equal(expected, seen.Length == 0 ? "-" : seen);
        }
    }

    [Fact]
    public void A_tapped_key_is_down_for_one_frame_and_up_the_next_and_other_keys_are_not_held_back()
    {
        var runtime = new GameRuntime();
        runtime.Input.SetKey(Key.Escape, true);
        runtime.Input.SetKey(Key.Escape, false);
        // Reported after both Escape changes, yet seen in the first frame: a change waits only
        // behind earlier changes of the same key.
        runtime.Input.SetKey(Key.Left, true);

        runtime.Tick(0.016f);
        Assert.True(runtime.Input.GetKeyDown(Key.Escape));
        Assert.True(runtime.Input.GetKey(Key.Escape));
        Assert.True(runtime.Input.GetKey(Key.Left));
        runtime.Tick(0.016f);
        Assert.True(runtime.Input.GetKeyUp(Key.Escape));
        Assert.False(runtime.Input.GetKey(Key.Escape));
        Assert.True(runtime.Input.GetKey(Key.Left));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_and_the_gamepads_south_button_press_the_primary_pointer_while_held(bool keyboard)
    {
        var runtime = new GameRuntime();
        // Runs the same steps with either source, so both must give the same edges.
        void Set(bool down)
        {
            if (keyboard)
            {
                runtime.Input.SetKey(Key.Enter, down);
            }
            else
            {
                runtime.Input.SetButton(GamepadButton.South, down);
            }
        }

        Set(true);
        runtime.Tick(0.016f);
        Assert.Equal((true, true, false), Pointer(runtime.Input));
        // Holds for the gamepad button as well as for Enter, whatever the name suggests.
        Assert.True(runtime.Input.PointerHeldByKeys);
        runtime.Tick(0.016f);
        Assert.Equal((false, true, false), Pointer(runtime.Input));
        Set(false);
        runtime.Tick(0.016f);
        Assert.Equal((false, false, true), Pointer(runtime.Input));
        // Space stays a key of its own.
        runtime.Input.SetKey(Key.Space, true);
        runtime.Tick(0.016f);
        Assert.False(runtime.Input.PointerHeld);
    }

    [Fact]
    public void Swallowed_input_is_not_seen_held_and_its_release_is_not_reported_but_a_new_press_is()
    {
        var runtime = new GameRuntime();
        runtime.Input.SetPointer(Here, true);
        // Enter presses the primary pointer too, so the pointer is held twice over here and
        // swallowing must hide both causes.
        runtime.Input.SetKey(Key.Enter, true);
        runtime.Tick(0.016f);
        // Takes effect without a Tick: the flags read as not held straight away.
        runtime.Input.Swallow();
        Assert.Equal((false, false, false), Pointer(runtime.Input));
        Assert.False(runtime.Input.GetKey(Key.Enter));

        runtime.Input.SetPointer(Here, false);
        runtime.Input.SetKey(Key.Enter, false);
        // The game saw the swallowed press end already, so the real release must not show up as a
        // second one.
        runtime.Tick(0.016f);
        Assert.Equal((false, false, false), Pointer(runtime.Input));
        Assert.False(runtime.Input.GetKeyUp(Key.Enter));

        // With the release the swallowing is over, and the next press is reported in full.
        runtime.Input.SetPointer(Here, true);
        runtime.Tick(0.016f);
        Assert.Equal((true, true, false), Pointer(runtime.Input));
    }

    [Fact]
    public void A_lost_focus_releases_what_was_held_and_the_game_sees_the_releases()
    {
        var runtime = new GameRuntime();
        runtime.Input.SetPointer(Here, true);
        runtime.Input.SetKey(Key.Right, true);
        runtime.Input.SetButton(GamepadButton.DpadUp, true);
        runtime.Input.LeftStick = new Vector2(1f, 0f);
        runtime.Tick(0.016f);

        // Works like a release of each held input, so the release flags appear in the next tick
        // and the game can finish what it began. The stick has no such flag and just returns to
        // zero.
        runtime.Input.ReleaseAll();
        runtime.Tick(0.016f);
        Assert.True(runtime.Input.PointerReleased);
        Assert.True(runtime.Input.GetKeyUp(Key.Right));
        Assert.True(runtime.Input.GetButtonUp(GamepadButton.DpadUp));
        Assert.Equal(Vector2.Zero, runtime.Input.LeftStick);
    }
}
