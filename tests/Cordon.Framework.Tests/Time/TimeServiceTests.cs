/*
 * Checks the order and the delta with which the time service calls its registered updaters, first
 * through the scene component driven by runtime ticks, then on the plain service with direct
 * UpdateFromMono calls. Recorders sharing one list reveal the order across updaters, and their
 * optional callback lets a test change the registrations while a pass is under way.
 */
using Cordon.Engine.Core;
using Template.Scripts.Time;

namespace Cordon.Framework.Tests.Time;

public class TimeServiceTests
{
    private sealed class Recorder(List<string> calls, string name, Action? onUpdate = null) : IUpdater
    {
        public List<float> Deltas { get; } = [];

        public void OnUpdate(float deltaTime)
        {
            calls.Add(name);
            Deltas.Add(deltaTime);
            onUpdate?.Invoke();
        }
    }

    [Fact]
    public void The_component_passes_the_scaled_frame_time_every_frame()
    {
        var runtime = new GameRuntime();
        var mono = runtime.Scene.CreateObject("Time").AddComponent<TimeServiceMono>();
        var recorder = new Recorder([], "a");
        mono.Register(recorder);
        // Halves the scaled delta, so a 0.04 s tick must arrive as 0.02.
        runtime.Time.TimeScale = 0.5f;

        runtime.Tick(0.04f);
        runtime.Tick(0.04f);
        mono.UnRegister(recorder);
        runtime.Tick(0.04f);

        Assert.Equal([0.02f, 0.02f], recorder.Deltas);
    }

    [Fact]
    public void An_updater_added_during_a_pass_is_called_in_that_pass_and_a_removal_skips_the_next_one()
    {
        var service = new TimeService();
        var calls = new List<string>();
        var late = new Recorder(calls, "late");
        var c = new Recorder(calls, "c");
        bool added = false;
        Recorder? b = null;
        b = new Recorder(calls, "b", () => service.UnRegister(b!));
        var a = new Recorder(calls, "a", () =>
        {
            if (!added)
            {
                added = true;
                service.Register(late);
            }
        });
        service.Register(a);
        service.Register(b);
        service.Register(c);

        // The result fits a forward walk by index over the live list: b removes itself at index 1,
        // c slides into that slot and is passed over, and late, appended by a, is reached at index
        // 2.
        service.UpdateFromMono(0.1f);
        Assert.Equal(["a", "b", "late"], calls);

        calls.Clear();
        service.UpdateFromMono(0.1f);
        Assert.Equal(["a", "c", "late"], calls);
    }

    [Fact]
    public void An_updater_registered_twice_is_called_twice_and_unregistering_removes_one()
    {
        var service = new TimeService();
        var calls = new List<string>();
        var a = new Recorder(calls, "a");
        var b = new Recorder(calls, "b");
        service.Register(a);
        service.Register(b);
        service.Register(a);

        service.UpdateFromMono(0f);
        // Takes out the first a and leaves b, a; had the last one gone, the second pass would read
        // a, b.
        service.UnRegister(a);
        service.UpdateFromMono(0f);

        Assert.Equal(["a", "b", "a", "b", "a"], calls);
    }
}
