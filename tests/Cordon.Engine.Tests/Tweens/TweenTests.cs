/*
 * Checks tweens by stepping a GameRuntime in fixed quarter-second frames and reading the animated
 * values. Start loads a small scene and runs its first frame, a test then creates tweens on the
 * objects, and Ticks moves time forward. With one-second tweens, two ticks reach the middle and
 * four the end, which the expected numbers rely on. Other tests cover how tweens end, how time
 * scaling affects them, what callbacks may do, allocation and the easing curves.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Tweens;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// A quarter is exact in binary, so sums of frames hit 0.5 and 1 without rounding and middle
    /// values can be compared directly.
    /// </summary>
    private const float Frame = 0.25f;

    private static (GameRuntime Runtime, SceneObject Box) Start()
    {
        var runtime = new GameRuntime();
        // Filled in by the scene's setup callback, which has run by the time the first tick
        // returns.
        SceneObject box = null!;
        runtime.LoadScene(new SceneDefinition("tweens", scene => box = scene.CreateObject("Box")));
        runtime.Tick(Frame);
        return (runtime, box);
    }

    private static void Ticks(GameRuntime runtime, int count)
    {
        for (int i = 0; i < count; i++)
        {
            runtime.Tick(Frame);
        }
    }

    [Fact]
    public void Position_runs_from_start_through_an_eased_middle_to_the_end_and_completes_once()
    {
        var (runtime, box) = Start();
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        int completed = 0;
        var tween = box.Transform.TweenPosition(new Vector3(8f, 1f, 0f), 1f).OnComplete(() => completed++);

        // Made during this frame's setup: it has not moved yet.
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Transform.Position);
        Ticks(runtime, 2);
        // Default ease is a smooth ease-out: half the time covers three quarters of the way.
        Assert.Equal(6f, box.Transform.Position.X, 4);
        Assert.True(tween.IsActive);
        Ticks(runtime, 2);
        // Compared without a tolerance, so the last step must land on the target itself.
        Assert.Equal(new Vector3(8f, 1f, 0f), box.Transform.Position);
        Assert.True(tween.IsComplete);
        // Ticks past the end show that the callback does not run again and that the finished tween
        // is no longer counted as active.
        Ticks(runtime, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenSystem.Of(runtime).ActiveCount);
    }

    [Fact]
    public void Killing_stops_where_it_is_without_the_callback_unless_asked_to_complete()
    {
        var (runtime, box) = Start();
        int completed = 0;
        // A new object has scale one, so the linear run to zero stands at 0.5 after two ticks.
        var scale = box.Transform.TweenLocalScale(Vector3.Zero, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Ticks(runtime, 2);
        Assert.Equal(new Vector3(0.5f), box.Transform.LocalScale);

        scale.Kill();
        // Four more ticks would have been enough to finish the tween, so an unchanged scale proves
        // that it stopped.
        Ticks(runtime, 4);
        Assert.Equal(new Vector3(0.5f), box.Transform.LocalScale);
        Assert.False(scale.IsActive);
        Assert.False(scale.IsComplete);
        Assert.Equal(0, completed);

        // Killed with completion: the end value at once and the callback, once.
        var grow = box.Transform.TweenLocalScale(Vector3.One, 1f).OnComplete(() => completed++);
        // No tick follows, so the end value and the callback must come from Kill itself. The
        // second call finds the tween already finished and must not count again.
        grow.Kill(complete: true);
        grow.Kill(complete: true);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Every_kind_of_value_reaches_its_middle_and_end()
    {
        Canvas canvas = null!;
        Image image = null!;
        CanvasGroup group = null!;
        Camera camera = null!;
        MeshRenderer renderer = null!;
        SceneObject turner = null!;
        var runtime = new GameRuntime();
        runtime.LoadScene(new SceneDefinition("kinds", scene =>
        {
            canvas = UiObjects.CreateCanvas(scene, "Canvas");
            image = UiObjects.Create<Image>(canvas.SceneObject, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f));
            group = canvas.SceneObject.AddComponent<CanvasGroup>();
            camera = scene.CreateObject("Camera").AddComponent<Camera>();
            // Sets a known start value, so that the middle of the way to 20 is 15.
            camera.OrthographicSize = 10f;
            renderer = scene.CreateObject("Guide").AddComponent<MeshRenderer>();
            turner = scene.CreateObject("Turner");
        }));
        runtime.Tick(Frame);
        var tweens = TweenSystem.Of(runtime);

        image.RectTransform.TweenSize(new Vector2(200f, 80f), 1f).SetEase(Ease.Linear);
        image.TweenAlpha(0.2f, 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        camera.TweenOrthographicSize(20f, 1f).SetEase(Ease.Linear);
        renderer.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        turner.Transform.TweenLookAt(new Vector3(5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        float counter = 0f;
        // No object property is involved: the system hands each new value to the lambda, and the
        // local keeps the latest.
        tweens.Float(0f, 100f, 1f, v => counter = v, turner).SetEase(Ease.Linear);

        Ticks(runtime, 2);
        // Width is halfway from 100 to 200 and height halfway from 40 to 80.
        Assert.Equal(new Vector2(150f, 60f), image.RectTransform.SizeDelta);
        // Alpha starts at 1, and half of the way down to 0.2 is 0.6.
        Assert.Equal(0.6f, image.Alpha, 4);
        Assert.Equal(0.5f, group.Alpha, 4);
        // The image sits under the canvas that carries the group, so its own 0.6 is multiplied by
        // the group's 0.5.
        Assert.Equal(0.3f, image.EffectiveAlpha, 4);
        Assert.Equal(15f, camera.OrthographicSize, 4);
        Assert.Equal(0.5f, renderer.Material.Color.A, 4);
        // The turner stands at the origin facing +z. The target lies along +x, a yaw of 90
        // degrees, so halfway is 45.
        Assert.Equal(45f, turner.Transform.EulerAngles.Y, 2);
        Assert.Equal(50f, counter, 3);

        Ticks(runtime, 2);
        Assert.Equal(new Vector2(200f, 80f), image.RectTransform.SizeDelta);
        Assert.Equal(0.2f, image.Alpha, 4);
        // Some end values are compared exactly here, because a tween has to finish on its target
        // and not merely near it.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(20f, camera.OrthographicSize);
        Assert.Equal(0f, renderer.Material.Color.A);
        Assert.Equal(Material.ColorProperty, "_Color");
        Assert.Equal(90f, turner.Transform.EulerAngles.Y, 2);
        Assert.Equal(100f, counter);
    }

    [Fact]
    public void Tweens_die_with_their_target_and_with_the_scene()
    {
        var (runtime, box) = Start();
        int completed = 0;
        var move = box.Transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed++);
        // The material belongs to no scene object, so destroying the box or the camera component
        // does not end its fade. Only the scene change does.
        var material = new Material("shared");
        var fade = TweenSystem.Of(runtime).Alpha(material, 0f, 1f).SetEase(Ease.Linear);
        runtime.Tick(Frame);

        // A component target ends with the component, even while its object lives on.
        var camera = runtime.Scene.CreateObject("Camera").AddComponent<Camera>();
        var zoom = camera.TweenOrthographicSize(1f, 1f);
        camera.Destroy();
        box.Destroy();
        // The tweens are checked after a tick has passed since their targets were destroyed.
        runtime.Tick(Frame);
        Assert.False(move.IsActive);
        Assert.False(zoom.IsActive);
        Assert.True(camera.SceneObject.IsAlive);
        Assert.True(fade.IsActive);

        runtime.LoadScene(new SceneDefinition("next", _ => { }));
        runtime.Tick(Frame);
        Assert.False(fade.IsActive);
        // Taken after the fade has ended. Four further ticks would have completed it, so an equal
        // value later shows that nothing still writes to the material.
        float alpha = material.Color.A;
        Ticks(runtime, 4);
        Assert.Equal(alpha, material.Color.A);
        // Losing the target ends a tween without running its completion callback.
        Assert.Equal(0, completed);
        Assert.Equal(0, TweenSystem.Of(runtime).ActiveCount);
    }

    [Fact]
    public void Game_time_pauses_a_tween_and_real_time_does_not()
    {
        var (runtime, box) = Start();
        var paused = box.Transform.TweenLocalScale(Vector3.Zero, 1f);
        var other = runtime.Scene.CreateObject("Other");
        other.Transform.TweenLocalScale(Vector3.Zero, 1f).SetUnscaled();
        // Stops game time for both tweens after they are made. The unscaled one still runs its
        // full second in four ticks, while the other stays active at its start value.
        runtime.Time.TimeScale = 0f;

        Ticks(runtime, 4);

        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.True(paused.IsActive);
        Assert.Equal(Vector3.Zero, other.Transform.LocalScale);
    }

    [Fact]
    public void A_callback_may_chain_the_next_tween_and_a_failing_one_is_logged()
    {
        var (runtime, box) = Start();
        var log = new Diagnostics.MemoryLogSink();
        runtime.Log.AddSink(log);
        Tween? second = null;
        // Half a second is two ticks. The callback runs within the second one and starts the next
        // tween from scale zero.
        box.Transform.TweenLocalScale(Vector3.Zero, 0.5f).OnComplete(() =>
        {
            second = box.Transform.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException("late"));
        });

        Ticks(runtime, 2);
        // Still zero, so the chained tween did not advance in the frame that created it.
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        Assert.NotNull(second);
        // One frame is half of the chained tween's 0.5 seconds, giving 0.5 with linear easing.
        runtime.Tick(Frame);
        Assert.Equal(new Vector3(0.5f), box.Transform.LocalScale);
        // The callback throws in this tick. The exception must not leave Tick, the end value must
        // already be in place, and the message must reach the error log.
        runtime.Tick(Frame);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.Contains(log.TextsAt(Diagnostics.LogLevel.Error), t => t.Contains("late", StringComparison.Ordinal));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (runtime, box) = Start();
        for (int i = 0; i < 50; i++)
        {
            var child = runtime.Scene.CreateObject("Child", box);
            // A length of 100 seconds keeps these tweens running throughout the measurement.
            child.Transform.TweenPosition(new Vector3(i, 0f, 0f), 100f);
            child.Transform.TweenLocalScale(new Vector3(2f), 100f).SetEase(Ease.InOutSine);
        }
        // Gets the tweens under way before measuring, so the cost of creating them is not counted.
        Ticks(runtime, 3);

        // The system's own steps, measured apart from the rest of the frame.
        var system = TweenSystem.Of(runtime);
        long allocated = Cordon.Tests.Shared.Allocations.Steady(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                system.Run(FramePhase.Tweens);
                system.Run(FramePhase.EndOfFrame);
            }
        });

        Assert.Equal(0, allocated);
        // Fifty children with two tweens each make 100. If some had ended early, the zero above
        // would cover less work than intended.
        Assert.Equal(100, TweenSystem.Of(runtime).ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Input past the end is clamped, so a frame that overshoots the duration still gives the
        // end value.
        Assert.Equal(1f, Easing.Evaluate(ease, 2f), 5);
    }
}
