/*
 * Covers a set of independent helpers: angle wrapping, logging, conditional callbacks, component
 * search, serializable vectors, pointer position, look-at, camera panning, position reset and the
 * FPS label. Pure functions are called directly, while the others get a fresh GameRuntime whose
 * input and ticks the test controls. Static helpers that need the current runtime are called
 * inside EnterScope. Expected values are worked out by hand from the sizes, times and distances
 * set in each test.
 */
using System.Globalization;
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.SceneGraph;
using Template.Scripts.InputHelper;
using Template.Scripts.Utils;

namespace Cordon.Framework.Tests.Utils;

public class SmallUtilitiesTests
{
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// The rows fit a remainder by 360 that keeps its sign, then minus 360 if the result is above
    /// 180. So 540 leaves 180 and stays, 190 becomes −170, and −270 is not brought up to 90.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-270f, -270f)]
    [InlineData(540f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-720f, 0f)]
    public void WrapAngle_corrects_only_the_upper_side(float angle, float expected) =>
        Assert.Equal(expected, MathUtils.WrapAngle(angle));

    /// <summary>
    /// Values from 0 up pass unchanged, even 400. Negative ones become 360 plus their signed
    /// remainder: −450 leaves −90 and gives 270, while −360 leaves 0 and gives 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-360f, 360f)]
    [InlineData(-450f, 270f)]
    [InlineData(45f, 45f)]
    [InlineData(400f, 400f)]
    public void UnwrapAngle(float angle, float expected) => Assert.Equal(expected, MathUtils.UnwrapAngle(angle));

    [Fact]
    public void Log_writes_the_text_form_as_a_message_and_returns_the_value()
    {
        var runtime = new GameRuntime();
        var sink = new MemoryLogSink();
        runtime.Log.AddSink(sink);
        using (runtime.EnterScope())
        {
            Assert.Equal(42, 42.Log());
        }
        Assert.Contains("42", sink.TextsAt(LogLevel.Message));
        // Log finds its runtime through the entered scope, so a call made outside one throws.
        Assert.Throws<InvalidOperationException>(() => "outside".Log());
    }

    [Fact]
    public void If_Else_and_IfMagnitude_call_back_only_when_their_test_holds()
    {
        var calls = new List<string>();
        Assert.True(true.If(() => calls.Add("if")));
        // If and Else both return the value they were called on, so the result does not tell
        // whether the callback ran; the calls list does. Each text appears there once, although
        // both methods are called with true and with false.
        Assert.True(true.Else(() => calls.Add("else")));
        Assert.False(false.Else(() => calls.Add("else")));
        Assert.False(false.If(() => calls.Add("if")));
        Assert.True(true.If(null));

        // The length is exactly 5 (3, 4, 0), so a limit of 5 tests the boundary, which counts as a
        // match, and 4.99 falls just short.
        var v = new Vector3(3f, 4f, 0f);
        Assert.Equal(v, v.IfMagnitude(5f, () => calls.Add("at 5")));
        v.IfMagnitude(4.99f, () => calls.Add("at 4.99"));
        Assert.Equal(v, v.IfMagnitude(5f, null));

        Assert.Equal(["if", "else", "at 5"], calls);
        // Without a callback argument IfMagnitude returns the test result; with one, even null, it
        // returns the vector for chaining.
        Assert.True(v.IfMagnitude(5f));
        Assert.False(v.IfMagnitude(4.99f));
    }

    [Fact]
    public void Find_walks_the_roots_depth_first_and_skips_inactive_subtrees()
    {
        var runtime = new GameRuntime();
        var scene = runtime.Scene;
        using var scope = runtime.EnterScope();
        // With no match the result is an empty sequence, not null.
        Assert.Empty(SceneObjectUtils.Find<Marker>());

        var first = scene.CreateObject("first");
        var a = first.AddComponent<Marker>();
        var child = scene.CreateObject("child", first);
        var b = child.AddComponent<Marker>();
        var hidden = scene.CreateObject("hidden", first);
        hidden.AddComponent<Marker>();
        // This object is active itself but has an inactive parent; it must be skipped with the
        // whole subtree.
        scene.CreateObject("under hidden", hidden).AddComponent<Marker>();
        hidden.SetActive(false);
        var second = scene.CreateObject("second");
        var c = second.AddComponent<Marker>();
        var offRoot = scene.CreateObject("off root");
        offRoot.AddComponent<Marker>();
        offRoot.SetActive(false);

        // The order matters: first, then its child, and the second root only after the first
        // subtree is finished.
        Assert.Equal([a, b, c], SceneObjectUtils.Find<Marker>());
    }

    [Fact]
    public void Serializable_records_copy_components_and_print_them()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // The text form uses the current culture, and a decimal comma would turn 1.5 into 1,5.
            // The finally block restores the old culture so that later code on this thread is not
            // affected.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            SerializableUtils.SerializableVector3 v = new Vector3(1.5f, -2f, 3f);
            Assert.Equal("[1.5, -2, 3]", v.ToString());
            Assert.Equal(new Vector3(1.5f, -2f, 3f), (Vector3)v);

            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            SerializableUtils.SerializableQuaternion s = q;
            Assert.Equal(q, (Quaternion)s);
            Assert.Equal("[0, 0, 0, 1]", new SerializableUtils.SerializableQuaternion(0f, 0f, 0f, 1f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void GetMousePos_is_a_fraction_of_the_screen_with_y_up()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(540, 960);
        runtime.Input.SetPointer(new Vector2(135, 240), false);
        runtime.Tick(0.02f);
        using var scope = runtime.EnterScope();
        // x is 135 / 540 = 0.25. The pointer's y counts down from the top, so 240 / 960 = 0.25 is
        // turned over to 0.75.
        Assert.Equal(new Vector2(0.25f, 0.75f), InputNormalized.GetMousePos());
    }

    [Fact]
    public void LookAtThis_turns_by_the_clamped_factor()
    {
        var runtime = new GameRuntime();
        var t = runtime.Scene.CreateObject("looker").Transform;
        var target = new Vector3(10f, 0f, 0f);

        LookAtMyTarget.LookAtThis(t, target, 0f);
        Assert.Equal(Quaternion.Identity, t.Rotation);

        LookAtMyTarget.LookAtThis(t, target, 0.5f);
        // The target lies 90° to the right of the initial forward direction, and half of that is
        // 45°.
        Assert.Equal(45f, t.EulerAngles.Y, 3);

        // A factor of 7 counts as 1: the turn ends exactly on the target, without overshooting.
        LookAtMyTarget.LookAtThis(t, target, 7f);
        Assert.Equal(1f, Vector3.Dot(t.Forward, Vector3.UnitX), 5);
    }

    [Fact]
    public void BasicCameraController_pans_opposite_to_the_drag_at_its_speed_only_while_held()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(500, 1000);
        var camera = runtime.Scene.CreateObject("camera");
        camera.AddComponent<BasicCameraController>().Speed = 2f;

        // Not held: the pointer moves, the camera does not.
        for (int i = 0; i < 5; i++)
        {
            runtime.Input.SetPointer(new Vector2(100 + 20 * i, 500), false);
            runtime.Tick(0.1f);
        }
        Assert.Equal(Vector3.Zero, camera.Transform.Position);

        // Pressed at x = 100, then dragged right by different amounts for 10 frames: 10 × 0.1 s × 2 units/s to -x.
        runtime.Input.SetPointer(new Vector2(100, 500), true);
        runtime.Tick(0.1f);
        // The frame of the press moves nothing, as there is no earlier held position to measure a
        // drag from.
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        float x = 100;
        for (int i = 1; i <= 10; i++)
        {
            // The steps grow from 3 to 30 pixels, yet the camera covers the same distance each
            // frame, so the drag supplies the direction and not the speed.
            x += i * 3;
            runtime.Input.SetPointer(new Vector2(x, 500), true);
            runtime.Tick(0.1f);
        }
        Assert.Equal(-2f, camera.Transform.Position.X, 4);
        Assert.Equal(0f, camera.Transform.Position.Z, 4);

        // Held still: no drag, no move.
        runtime.Tick(0.1f);
        Assert.Equal(-2f, camera.Transform.Position.X, 4);
    }

    [Fact]
    public void BasicCameraController_turns_an_upward_drag_into_backward_motion_on_the_ground_plane()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(500, 1000);
        var camera = runtime.Scene.CreateObject("camera");
        camera.Transform.Rotation = Rotations.Euler(45f, 0f, 0f);
        camera.AddComponent<BasicCameraController>();
        runtime.Input.SetPointer(new Vector2(250, 600), true);
        runtime.Tick(0.2f);
        // Going from y = 600 to 400 is an upward drag, because pointer y grows downwards.
        runtime.Input.SetPointer(new Vector2(250, 400), true);
        runtime.Tick(0.2f);

        // Looking down at 45°, the camera's up leans forward; dragging up moves it back, height unchanged.
        Assert.Equal(0f, camera.Transform.Position.Y, 5);
        // The move is the full 0.2 s × 1 unit/s, with Speed left as the component sets it. The
        // direction is therefore brought back to unit length after its height is dropped;
        // otherwise the tilt would shorten the move to about 0.14.
        Assert.Equal(-0.2f, camera.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, true)]
    [InlineData(4.99f, false)]
    public void ResetPosition_snaps_back_at_its_distance_or_beyond(float away, bool snaps)
    {
        var runtime = new GameRuntime();
        var thing = runtime.Scene.CreateObject("thing");
        thing.Transform.Position = new Vector3(1f, 2f, 3f);
        thing.AddComponent<ResetPosition>();
        // By the end of this tick the component has taken (1, 2, 3) as its home, so the move below
        // counts as a departure from it.
        runtime.Tick(0.02f);

        var moved = new Vector3(1f, 2f, 3f + away);
        thing.Transform.Position = moved;
        runtime.Tick(0.02f);

        // The limit of 5 is inclusive: exactly 5 away snaps back, 4.99 stays where it was put.
        Assert.Equal(snaps ? new Vector3(1f, 2f, 3f) : moved, thing.Transform.Position);
    }

    [Fact]
    public void FPSDisplay_smooths_the_unscaled_frame_time_and_lays_out_its_label()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(1080, 1920);
        var display = runtime.Scene.CreateObject("fps").AddComponent<FPSDisplay>();
        runtime.Time.TimeScale = 0.5f;
        runtime.Tick(0.1f);

        // The smoothed value starts at 0 and goes a tenth of the way to the new frame time: 0.1 ×
        // 0.1 = 0.01. The time scale of 0.5 must not count, or it would be 0.005.
        Assert.Equal(0.01f, display.DeltaTime, 6);
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("10.0 ms (100 fps)", display.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        // Two hundredths of the screen height, cut to a whole number: 1920 × 0.02 = 38.4 gives 38.
        // The same value is the height of the label's rectangle.
        Assert.Equal(38, display.FontSize);
        Assert.Equal((0, 0, 1080, 38), display.Rect);
    }

    [Fact]
    public void FPSDisplay_asks_the_immediate_overlay_for_its_label_every_frame_and_the_overlay_forgets_it_after()
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(540, 960);
        var seen = new List<Cordon.Engine.UI.OverlayLabel>();
        // The probe has to be in place before the ticks, since it sees labels only while a frame
        // is being drawn.
        runtime.GetSystem(r => new DrawPhaseProbe(r, seen));
        runtime.LoadScene(new Cordon.Engine.SceneGraph.SceneDefinition("fps", s => s.CreateObject("fps").AddComponent<FPSDisplay>()));
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);

        // Two ticks must leave two entries in all. If the overlay kept the first frame's label,
        // the second frame would show two and this would fail.
        var label = Assert.Single(seen.Skip(1));
        Assert.Equal((0, 0, 540, 19, 19), (label.X, label.Y, label.Width, label.Height, label.FontSize));
        Assert.Equal(FPSDisplay.TextColor, label.Color);
        Assert.Contains("fps", label.Text);
        Assert.Empty(Cordon.Engine.UI.ImmediateOverlay.Of(runtime).Labels);
    }

    private sealed class DrawPhaseProbe(GameRuntime runtime, List<Cordon.Engine.UI.OverlayLabel> seen) : Cordon.Engine.Core.RuntimeSystem(runtime)
    {
        public override Cordon.Engine.Core.FramePhase Phases => Cordon.Engine.Core.FramePhase.Draw;

        /// <summary>
        /// Copies the labels out during the draw phase, because the overlay's own list is empty
        /// again once the tick is over.
        /// </summary>
        protected override void Run(Cordon.Engine.Core.FramePhase phase) => seen.AddRange(Cordon.Engine.UI.ImmediateOverlay.Of(Runtime).Labels);
    }
}
