/*
 * Checks how an on-screen stick turns drags, keys and gamepad input into two axes between -1 and
 * 1, with up positive. Build places a stick over the lower half of a canvas with a base of radius
 * 100, and each test feeds pointer frames or raw input and reads Horizontal and Vertical
 * afterwards. Pointer positions are screen pixels with y down, so the vertical sign flips on the
 * way. A drag has to begin with a press inside the area, and it ends on release or when the stick
 * is hidden.
 */
using System.Numerics;
using Cordon.Engine.Input;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public sealed class JoystickTests
{
    /// <summary>
    /// At 1080×1920 this point is in the lower half, since 1500 is past 960, so a press here starts
    /// a drag.
    /// </summary>
    private static readonly Vector2 Press = new(540f, 1500f);

    private static (UiFixture Fixture, Joystick Stick) Build(Vector2 screen, bool desktop = true)
    {
        // Assigned inside the scene callback, which has to run before Build returns the stick.
        Joystick stick = null!;
        var fixture = new UiFixture(screen, scene =>
        {
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            // The lower half of the screen is the touch area; the base is 200 units wide (radius 100).
            stick = UiObjects.Create<Joystick>(canvas.SceneObject, "Joystick", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Zero size and offset between spread anchors make the rectangle fill exactly the area
            // between them, the full width by the lower half.
            stick.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.5f));
            var background = UiObjects.Create<Image>(stick.SceneObject, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            var handle = UiObjects.Create<Image>(background.SceneObject, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
            stick.Background = background.RectTransform;
            stick.Handle = handle.RectTransform;
        }, desktop);
        return (fixture, stick);
    }

    [Theory]
    // Drag in screen pixels from the press point (y down) → axes (screen up is +1).
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]
    [InlineData(-30f, 40f, -0.3f, -0.4f)]
    // Past the range the deflection keeps its direction at length 1.
    [InlineData(0f, 250f, 0f, -1f)]
    [InlineData(300f, -400f, 0.6f, 0.8f)]
    public void Drag_deflects_the_axes_within_the_handle_range(float dx, float dy, float horizontal, float vertical)
    {
        // At the reference size a pixel is one canvas unit, so a drag divided by the radius gives
        // the axes: (-30, 40) becomes (-0.3, -0.4). A drag of (300, -400) is 500 long, so it is
        // cut to length 1 and gives (0.6, 0.8).
        var (fixture, stick) = Build(new Vector2(1080f, 1920f));

        fixture.Frame(Press, true);
        Assert.True(stick.IsDragging);
        // The base centres itself on the press, so a press without movement gives no deflection.
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        // The base appears where the pointer went down.
        Assert.True(stick.Background!.SceneObject.ActiveInHierarchy);
        Assert.Equal(Press, stick.Background.ScreenPosition);

        fixture.Frame(Press + new Vector2(dx, dy), true);
        Assert.Equal(horizontal, stick.Horizontal, 4);
        Assert.Equal(vertical, stick.Vertical, 4);
        // The small excess over 1 leaves room for float rounding when a long drag is shortened.
        Assert.InRange(stick.Direction.Length(), 0f, 1.0001f);
        // The handle follows, never past the range.
        Assert.Equal(new Vector2(horizontal, vertical) * 100f, stick.Handle!.AnchoredPosition);

        fixture.Frame(Press + new Vector2(dx, dy), false);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.False(stick.Background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Drags_scale_with_the_window_and_presses_outside_the_area_are_ignored()
    {
        var (fixture, stick) = Build(new Vector2(540f, 960f));

        // Upper half: not the stick's area.
        fixture.Frame(new Vector2(270f, 200f), true);
        fixture.Frame(new Vector2(320f, 200f), true);
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);
        // The pointer has to go up first, otherwise the next frame would count as the same press
        // and could not start a drag.
        fixture.Frame(new Vector2(320f, 200f), false);

        // At half size, 25 pixels are 50 canvas units: half the radius.
        fixture.Frame(new Vector2(270f, 750f), true);
        fixture.Frame(new Vector2(295f, 750f), true);
        Assert.Equal(0.5f, stick.Horizontal, 4);
    }

    [Fact]
    public void Dead_zone_and_snapping_are_the_sticks_own_settings()
    {
        var (fixture, stick) = Build(new Vector2(1080f, 1920f));
        stick.DeadZone = 0.2f;

        fixture.Frame(Press, true);
        // 15 of 100 units is 0.15, inside the dead zone of 0.2, so it reads 0. The 25 below reads
        // 0.25: past the zone the value is kept as it is, not rescaled to start from 0.
        fixture.Frame(Press + new Vector2(15f, 0f), true);
        Assert.Equal(0f, stick.Horizontal);
        fixture.Frame(Press + new Vector2(25f, 0f), true);
        Assert.Equal(0.25f, stick.Horizontal, 4);

        stick.SnapX = true;
        stick.SnapY = true;
        // Mostly right, a little up: snaps to straight right.
        fixture.Frame(Press + new Vector2(90f, -20f), true);
        Assert.Equal((1f, 0f), (stick.Horizontal, stick.Vertical));
        // Diagonal: both axes snap to full.
        fixture.Frame(Press + new Vector2(-50f, 50f), true);
        // Snapped axes are not shortened to length 1: the result here is about 1.41 long, unlike a
        // plain diagonal drag.
        Assert.Equal((-1f, -1f), (stick.Horizontal, stick.Vertical));

        stick.SnapX = false;
        stick.SnapY = false;
        stick.Axes = JoystickAxes.Horizontal;
        // The pointer has not moved since the last frame, yet the new settings must show: x
        // returns to its unsnapped -0.5 and y is dropped.
        fixture.Frame(Press + new Vector2(-50f, 50f), true);
        Assert.Equal((-0.5f, 0f), (stick.Horizontal, stick.Vertical));
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Down, Key.Left }, -0.70710677f, -0.70710677f)]
    // Opposite keys cancel.
    [InlineData(new[] { Key.Up, Key.S }, 0f, 0f)]
    public void Keys_drive_the_stick_on_the_desktop(Key[] keys, float horizontal, float vertical)
    {
        // Two perpendicular keys give (1, 1), which is scaled to length 1, so each axis is 1/√2 ≈
        // 0.7071 and a diagonal is no faster than a straight line.
        var (fixture, stick) = Build(new Vector2(1080f, 1920f));
        foreach (var key in keys)
        {
            fixture.Runtime.Input.SetKey(key, true);
        }
        fixture.Runtime.Tick(0.02f);
        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);

        foreach (var key in keys)
        {
            fixture.Runtime.Input.SetKey(key, false);
        }
        fixture.Runtime.Tick(0.02f);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
    }

    [Theory]
    // The d-pad walks like the arrow keys; the stick (x right, y up) gives its own tilt; the d-pad wins over the stick.
    [InlineData(new[] { GamepadButton.DpadRight }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { GamepadButton.DpadUp, GamepadButton.DpadLeft }, 0f, 0f, -0.70710677f, 0.70710677f)]
    [InlineData(new GamepadButton[0], 0.5f, -0.25f, 0.5f, -0.25f)]
    [InlineData(new GamepadButton[0], 3f, 4f, 0.6f, 0.8f)]
    [InlineData(new[] { GamepadButton.DpadDown }, 1f, 0f, 0f, -1f)]
    public void The_gamepads_d_pad_and_left_stick_drive_the_stick_as_the_keys_do(GamepadButton[] buttons, float stickX, float stickY, float horizontal, float vertical)
    {
        var (fixture, stick) = Build(new Vector2(1080f, 1920f));
        foreach (var button in buttons)
        {
            fixture.Runtime.Input.SetButton(button, true);
        }
        // A tilt within length 1 passes unchanged, while (3, 4) has length 5 and comes out as
        // (0.6, 0.8). With DpadDown held, the tilt of (1, 0) is ignored altogether, not added.
        fixture.Runtime.Input.LeftStick = new Vector2(stickX, stickY);
        fixture.Runtime.Tick(0.02f);
        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);

        // Unplugged: the window reports the buttons let go and the stick at rest.
        fixture.Runtime.Input.ReleaseAll();
        fixture.Runtime.Tick(0.02f);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
    }

    [Fact]
    public void Keys_do_nothing_off_the_desktop_and_a_hidden_stick_lets_go()
    {
        // The same key that would give 1 on the desktop must leave the stick at rest here.
        var (phone, phoneStick) = Build(new Vector2(1080f, 1920f), desktop: false);
        phone.Runtime.Input.SetKey(Key.Up, true);
        phone.Runtime.Tick(0.02f);
        Assert.Equal(0f, phoneStick.Vertical);

        var (fixture, stick) = Build(new Vector2(1080f, 1920f));
        fixture.Frame(Press, true);
        fixture.Frame(Press + new Vector2(0f, -100f), true);
        Assert.Equal(1f, stick.Vertical);

        // The in-game panel is hidden mid-drag: the stick reads 0 and is free when shown again.
        stick.SceneObject.SetActive(false);
        // Read without a frame in between: hiding alone must reset the axes, as a hidden stick may
        // get no further updates.
        Assert.Equal(0f, stick.Vertical);
        fixture.Frame(Press + new Vector2(0f, -100f), true);
        stick.SceneObject.SetActive(true);
        // The pointer has been down all along, so this is no new press and must not pick the drag
        // up again.
        fixture.Frame(Press + new Vector2(0f, -100f), true);
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Vertical);
        Assert.Null(fixture.Events.PressTarget);
    }
}
