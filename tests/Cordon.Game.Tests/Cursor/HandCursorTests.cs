/*
 * Checks the hand cursor as a player sees it: the ring's answer to pressing and releasing, hiding
 * with Space or when the pointer leaves the window, following the pointer, and the stored setting
 * with its toggle key. Each test creates its own run, changes the input, ticks a number of frames
 * and compares sizes, alpha and active flags. Since the animations are tweens over fixed times,
 * most frame counts are the tween's length plus or minus a margin of some frames.
 */
using System.Numerics;
using _Project.Scripts.Ui;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Input;
using Cordon.Engine.UI;

namespace Cordon.Game.Tests.Cursor;

public sealed class HandCursorTests
{
    private const float Tolerance = 1e-4f;

    // Tweens step from the frame after they were made: 0.4 s is 20 frames of 0.02 s, 0.3 s is 15 (give or take
    // one frame of float rounding, so no assertion sits on the boundary itself).
    private const int RingFrames = 20;
    private const int ShowHideFrames = 15;

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_quick_click_kills_the_grow_and_fade_tweens_and_brings_the_ring_back_within_the_click_time()
    {
        var run = new CursorRun();
        var start = run.Cursor.StartRing;
        Assert.Equal(HandCursorTemplate.RingSize, start);
        Near(start * 1.5f, run.Cursor.MaxRing);

        run.SetPointer(true);
        // The press frame makes the tweens and the four after it step them, about a fifth of the
        // 20 frames. Size and alpha are then clearly away from both ends, which the two ranges
        // check.
        run.Tick(5);
        var grow = run.Cursor.RingScaleTween!;
        var fade = run.Cursor.RingFadeTween!;
        Vector2 reached = run.Ring.SizeDelta;
        Assert.InRange(reached.X, start.X + 1f, start.X * 1.5f - 1f);
        Assert.InRange(run.RingAlpha, 0.21f, 0.99f);

        run.SetPointer(false);
        run.Tick();
        // Inactive but not complete means the tween was killed on the way, not run to its end. The
        // same pair of checks is made for the fade.
        Assert.False(grow.IsActive);
        Assert.False(grow.IsComplete);
        Assert.False(fade.IsActive);
        Assert.False(fade.IsComplete);
        Assert.NotSame(grow, run.Cursor.RingScaleTween);
        // The tween back was made in this frame and takes its first step in the next one, so the
        // ring still has exactly the size reached before the release.
        Near(reached, run.Ring.SizeDelta);

        run.Tick(RingFrames - 5);
        // After 15 frames the ring is smaller than at the release but not yet back, so it shrinks
        // gradually and does not jump to its start size.
        Assert.True(run.Ring.SizeDelta.X < reached.X && run.Ring.SizeDelta.X > start.X);
        run.Tick(5);
        Near(start, run.Ring.SizeDelta);
        Assert.Equal(1f, run.RingAlpha, Tolerance);
        Assert.True(run.Cursor.RingScaleTween!.IsComplete);
    }

    [Fact]
    public void A_long_press_widens_the_ring_to_one_and_a_half_times_and_fades_it_to_a_fifth()
    {
        var run = new CursorRun();

        run.SetPointer(true);
        // Five frames beyond the tween's length also show that the ring stays at its largest size
        // and lowest alpha for as long as the button is down.
        run.Tick(RingFrames + 5);

        Near(run.Cursor.MaxRing, run.Ring.SizeDelta);
        Assert.Equal(0.2f, run.RingAlpha, Tolerance);
    }

    [Fact]
    public void Releasing_space_before_the_hide_completes_never_deactivates_the_cursor_and_grows_it_back()
    {
        var run = new CursorRun();
        var cursor = run.Cursor.SceneObject;
        Near(Vector3.One, run.Handler.StartSize);

        run.SetKey(Key.Space, true);
        // Five of the 15 frames leave the hide tween under way: the cursor has begun to shrink but
        // is still active.
        run.Tick(5);
        var hide = run.Handler.DeltaSizeTween!;
        Assert.True(cursor.Transform.LocalScale.X < 1f);

        run.SetKey(Key.Space, false);
        // Looks at the active flag after each frame, because a cursor switched off for a moment
        // and then on again would pass a single check at the end. The loop runs past the time at
        // which the hide would have completed.
        for (int i = 0; i < ShowHideFrames + 5; i++)
        {
            run.Tick();
            Assert.True(cursor.ActiveSelf, $"the cursor was deactivated {i + 1} frames after Space came up");
        }
        Assert.False(hide.IsActive);
        Assert.False(hide.IsComplete);
        Near(Vector3.One, cursor.Transform.LocalScale);
    }

    [Fact]
    public void The_cursor_goes_when_the_pointer_leaves_the_window_and_comes_back_with_it_unless_space_still_hides_it()
    {
        var run = new CursorRun();
        var cursor = run.Cursor.SceneObject;
        Assert.True(cursor.ActiveSelf);

        // Leaving and returning each take effect within one frame, unlike Space, which shrinks the
        // cursor before it is switched off.
        run.Runtime.Input.PointerInWindow = false;
        run.Tick();
        Assert.False(cursor.ActiveSelf);

        run.Runtime.Input.PointerInWindow = true;
        run.Tick();
        Assert.True(cursor.ActiveSelf);

        // Held Space keeps it hidden when the pointer comes back; letting go shows it.
        run.SetKey(Key.Space, true);
        // Lets the hide run to its end first, so the cursor is already off because of Space when
        // the pointer leaves and returns.
        run.Tick(ShowHideFrames + 5);
        run.Runtime.Input.PointerInWindow = false;
        run.Tick();
        run.Runtime.Input.PointerInWindow = true;
        run.Tick();
        Assert.False(cursor.ActiveSelf);
        run.SetKey(Key.Space, false);
        run.Tick();
        Assert.True(cursor.ActiveSelf);
    }

    [Fact]
    public void While_space_is_held_the_cursor_is_hidden_but_still_follows_the_pointer_and_animates_its_ring()
    {
        var run = new CursorRun();
        var cursor = run.Cursor.SceneObject;

        run.SetKey(Key.Space, true);
        // After 10 of the 15 frames the cursor is still active; the next 10 go past the end. It is
        // switched off only when the shrinking has completed.
        run.Tick(ShowHideFrames - 5);
        Assert.True(cursor.ActiveSelf);
        run.Tick(10);
        Assert.False(cursor.ActiveSelf);
        Assert.True(run.Handler.DeltaSizeTween!.IsComplete);
        Near(Vector3.Zero, cursor.Transform.LocalScale);

        run.MovePointer(new Vector2(400f, 120f));
        run.SetPointer(true);
        // The cursor object is inactive during all of these frames, yet its position and the
        // ring's press animation have to keep up, so that it is right when it is shown again.
        run.Tick(RingFrames + 2);
        Near(new Vector2(400f, 120f), cursor.GetComponent<RectTransform>()!.ScreenPosition);
        Near(run.Cursor.MaxRing, run.Ring.SizeDelta);

        run.SetKey(Key.Space, false);
        // Letting go activates the cursor within the frame, still at the scale of zero it was
        // hidden with. It then grows back over the 15 frames ticked below, plus one of margin.
        run.Tick();
        Assert.True(cursor.ActiveSelf);
        run.Tick(ShowHideFrames + 1);
        Near(Vector3.One, cursor.Transform.LocalScale);
    }

    [Fact]
    public void The_cursor_follows_the_pointer_every_frame_pressed_or_not_and_blocks_no_ui_press()
    {
        var run = new CursorRun();
        var rect = run.Cursor.SceneObject.GetComponent<RectTransform>()!;
        var path = new[] { new Vector2(10f, 20f), new Vector2(530f, 950f), new Vector2(270f, 480f) };

        foreach (bool down in new[] { false, true })
        {
            run.SetPointer(down);
            foreach (var point in path)
            {
                run.MovePointer(point);
                // One tick per point: the cursor has to be there in the same frame, without lag or
                // smoothing.
                run.Tick();
                Near(point, rect.ScreenPosition);
                // The cursor lies exactly under this point, so it would be the first thing in the
                // way if its graphics took part in the UI hit test.
                Assert.False(EventSystem.Of(run.Runtime).IsOverUi(point));
            }
        }
        Assert.Empty(run.Log.Entries);
    }

    /// <summary>
    /// With nothing stored the platform decides: hidden on the desktop, shown elsewhere. A stored 1
    /// or 0 overrides that in both directions.
    /// </summary>
    [Theory]
    [InlineData(true, null, false)]
    [InlineData(false, null, true)]
    [InlineData(true, 1, true)]
    [InlineData(false, 0, false)]
    public void The_setting_is_off_by_default_on_the_desktop_and_follows_the_stored_choice(bool isDesktop, int? stored, bool shown)
    {
        var run = new CursorRun(isDesktop, stored);
        run.Tick();

        Assert.Equal(shown, run.Canvas.ActiveSelf);
        Assert.Equal(shown, HandCursorSetting.IsOn(run.Runtime));
    }

    [Fact]
    public void The_toggle_key_switches_the_cursor_and_stores_the_choice()
    {
        var run = new CursorRun(isDesktop: true);
        Assert.False(run.Canvas.ActiveSelf);

        run.SetKey(HandCursorSwitch.ToggleKey, true);
        run.Tick();
        // The key has to come up before it can count as a new press. The cursor is still on after
        // this frame, so the release itself toggles nothing.
        run.SetKey(HandCursorSwitch.ToggleKey, false);
        run.Tick();
        Assert.True(run.Canvas.ActiveSelf);
        // The fallback of -1 tells a missing entry apart from a stored 0, which matters for the
        // check after the second press.
        Assert.Equal(1, run.Runtime.Preferences.GetInt(HandCursorSetting.HandCursorPrefsId, -1));

        run.MovePointer(new Vector2(50f, 60f));
        run.Tick();
        Assert.Equal(new Vector2(50f, 60f), run.Cursor.SceneObject.GetComponent<RectTransform>()!.ScreenPosition);

        run.SetKey(HandCursorSwitch.ToggleKey, true);
        run.Tick();
        Assert.False(run.Canvas.ActiveSelf);
        Assert.Equal(0, run.Runtime.Preferences.GetInt(HandCursorSetting.HandCursorPrefsId, -1));
    }

    [Fact]
    public void A_cursor_without_its_ring_or_a_handler_without_a_cursor_says_so_once_and_keeps_running()
    {
        var run = new CursorRun();
        // The full name is needed because "Cursor" alone means the enclosing test namespace here.
        var ringless = run.Runtime.Scene.CreateObject("Ringless").AddComponent<_Project.Scripts.Ui.Cursor>();
        var handler = new CursorHandler();
        run.Runtime.Scene.CreateObject("Lonely").AddComponent(handler);

        run.SetPointer(true);
        run.Tick(3);
        // Calls the press directly, after three frames with the button down. Neither the frames
        // nor this call may add to the one error per component, and no tween is made for the
        // missing ring.
        ringless.ClickDown();

        var errors = run.Log.TextsAt(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Cursor on 'Ringless': _ring is not set", errors[0], StringComparison.Ordinal);
        Assert.Contains("CursorHandler on 'Lonely': _cursor is not set", errors[1], StringComparison.Ordinal);
        Assert.Null(ringless.RingScaleTween);
    }

    [Fact]
    public void Following_the_pointer_allocates_nothing_per_frame()
    {
        var run = new CursorRun();
        // Lets the frames after loading pass first, so that what they set up is not measured.
        run.Tick(5);

        int frame = 0;
        long allocated = Cordon.Tests.Shared.Allocations.Steady(() =>
        {
            // The counter lives outside the measured action and goes on if the action is run
            // again. The pointer moves on every frame, with x from 100 to 399 and y from 200 to
            // 499, so each frame has a new position to follow.
            for (int i = 0; i < 50; i++, frame++)
            {
                run.MovePointer(new Vector2(100f + frame % 300, 200f + frame % 300));
                run.Tick();
            }
        });

        Assert.Equal(0, allocated);
    }
}
