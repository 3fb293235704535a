/*
 * Builds one scene in code, ticks it twice to start it with the pointer held down, then measures
 * parts of the frame separately. Every figure comes from that same runtime, and no full tick
 * follows, so the event, tween and animation systems are driven directly, one phase each. Timed
 * warms an action up and returns its median in nanoseconds, which Run divides by 1000 to report
 * microseconds. Each allocation figure is taken after the timing of the same step, so start-up
 * allocations have already happened by then.
 */
using System.Numerics;
using Cordon.Engine.Animation;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Tweens;
using Cordon.Engine.UI;

namespace Cordon.Bench.Quick;

/// <summary>
/// Headless UI, tween and animation costs: a pointer ray cast into a UI of 200 elements, a frame of the event system
/// with a held joystick, a frame of 1000 running tweens and of 100 animators, and the bytes those frames allocate.
/// </summary>
public sealed class UiQuick : IQuickMeasure
{
    public string Area => "ui";

    // Runs the code for a while first so that the timings are of the optimised code, not of the first JIT tier.
    private static double Timed(Action action, int samples, int callsPerSample)
    {
        // Frequency is in ticks per second, so half of it gives half a second of warm-up. The
        // clock is read between calls, so a slow action overruns the limit instead of being cut
        // short.
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 2;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            action();
        }
        return Measure.MedianNanoseconds(action, samples, callsPerSample);
    }

    public void Run(MetricSink sink)
    {
        var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(540f, 960f);
        Joystick stick = null!;
        runtime.LoadScene(new SceneDefinition("ui bench", scene =>
        {
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            // Each of the 20 panels adds itself and 9 items, 20 × 10 = 200 images; the joystick
            // comes on top of that.
            for (int p = 0; p < 20; p++)
            {
                var panel = UiObjects.Create<Image>(canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, p * 10f), new Vector2(800f, 600f));
                for (int c = 0; c < 9; c++)
                {
                    var child = UiObjects.Create<Image>(panel.SceneObject, "Item", new Vector2(0.5f, 0.5f), new Vector2(c * 20f, 0f), new Vector2(100f, 100f));
                    if (c == 0)
                    {
                        child.SceneObject.AddComponent<Button>();
                    }
                }
            }
            stick = UiObjects.Create<Joystick>(canvas.SceneObject, "Stick", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Size and offset are zero, so the anchors alone give the stick its area: the full
            // width and a fifth of the height of its parent.
            stick.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1f, 0.2f));
            for (int i = 0; i < 1000; i++)
            {
                var box = scene.CreateObject("Box");
                // The very long duration keeps the tweens from finishing during the timing, so
                // each step still has all 1000 to advance.
                box.Transform.TweenPosition(new Vector3(i, 0f, 0f), 1e6f);
            }
            var controller = new AnimatorController("Figure");
            var idle = controller.AddState("Idle");
            var run = controller.AddState("Run", 0.8f);
            controller.AddTransition(null, run, "Run");
            controller.AddTransition(null, idle, "Idle");
            for (int i = 0; i < 100; i++)
            {
                // All 100 animators share one controller, so its states and transitions are built
                // once.
                scene.CreateObject("Figure").AddComponent<Animator>().Controller = controller;
            }
        }));
        runtime.Tick(0.016f);
        // The press needs the tick after it to be processed, so that the event frames timed below
        // see a pointer already held.
        runtime.Input.SetPointer(new Vector2(100f, 900f), true);
        runtime.Tick(0.016f);

        var events = EventSystem.Of(runtime);
        var results = new List<UiRaycastResult>();
        // Half of the 540 × 960 screen in each direction.
        var centre = new Vector2(270f, 480f);
        sink.Report("ui.raycast_200_elements_us", Timed(() => events.RaycastAll(centre, results), 15, 200) / 1000.0, "us");
        RuntimeSystem eventSystem = events;
        // Running the input phase alone keeps the other systems' work out of the figure.
        sink.Report("ui.event_frame_us", Timed(() => eventSystem.Run(FramePhase.Input), 15, 200) / 1000.0, "us");
        sink.Report("ui.event_frame_alloc_bytes", Measure.AllocatedBytes(() => eventSystem.Run(FramePhase.Input)), "bytes");

        RuntimeSystem tweens = TweenSystem.Of(runtime);
        sink.Report("tweens.step_1000_us", Timed(() => tweens.Run(FramePhase.Tweens), 15, 20) / 1000.0, "us");
        sink.Report("tweens.step_alloc_bytes", Measure.AllocatedBytes(() => tweens.Run(FramePhase.Tweens)), "bytes");

        RuntimeSystem animation = AnimationSystem.Of(runtime);
        sink.Report("animation.step_100_us", Timed(() => animation.Run(FramePhase.Animation), 15, 50) / 1000.0, "us");
        sink.Report("animation.step_alloc_bytes", Measure.AllocatedBytes(() => animation.Run(FramePhase.Animation)), "bytes");
    }
}
