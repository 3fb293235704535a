/*
 * Compares the two ways to wait on WaitSystem: WaitRoutine, which gives a handle, and Schedule.
 * Both must call back in the same frame and in the order they were asked for, and repeated
 * scheduling must not allocate.
 */
using Cordon.Framework.Tests.DI;
using Cordon.Tests.Shared;
using Template.Scripts.RuntimeUtils;

namespace Cordon.Framework.Tests.Reuse;

public class ScheduledWaitTests
{
    [Fact]
    public void Scheduled_waits_call_back_in_the_same_frames_and_order_as_waits_with_a_handle()
    {
        var fixture = SpineScene.Load(s => SpineScene.AddSystem(s));
        var waits = fixture.Scene.FindFirst<WaitSystem>()!;
        var calls = new List<(string Name, long Frame)>();
        // More pending at once than the waits made with the component.
        for (int i = 0; i < 12; i++)
        {
            // Gives 0, 0.1, 0.2 and 0.3 s, three times each, so several waits fall due together
            // and their order matters.
            float seconds = 0.1f * (i % 4);
            string name = $"{i}";
            waits.WaitRoutine(seconds, () => calls.Add(("handle " + name, fixture.Runtime.Time.FrameCount)));
            waits.Schedule(seconds, () => calls.Add(("scheduled " + name, fixture.Runtime.Time.FrameCount)));
        }

        fixture.Tick(20);

        Assert.Equal(24, calls.Count);
        for (int i = 0; i < calls.Count; i += 2)
        {
            // Each handle wait was made just before its scheduled twin, so the 24 calls must come
            // in such pairs.
            Assert.Equal(calls[i].Name.Replace("handle", "scheduled", StringComparison.Ordinal), calls[i + 1].Name);
            Assert.Equal(calls[i].Frame, calls[i + 1].Frame);
        }
    }

    [Fact]
    public void A_scheduled_wait_made_from_a_scheduled_callback_runs_and_scheduling_again_allocates_nothing()
    {
        var fixture = SpineScene.Load(s => SpineScene.AddSystem(s));
        var waits = fixture.Scene.FindFirst<WaitSystem>()!;
        int outer = 0;
        int inner = 0;
        // Both delegates are created outside the measured action; creating them inside would count
        // as allocation.
        Action second = () => inner++;
        Action first = () =>
        {
            outer++;
            waits.Schedule(0f, second);
        };

        long bytes = Allocations.Steady(() =>
        {
            waits.Schedule(0.05f, first);
            fixture.Tick(6);
        });

        Assert.Equal(0, bytes);
        // Four calls of each show that every run of the measured action finished both its waits
        // within the six frames.
        Assert.Equal(4, outer);
        Assert.Equal(4, inner);
    }
}
