/*
 * Checks when routines, iterators that yield a Wait, are advanced by the runtime and what brings
 * them to an end. Most tests get a running runtime and a host component from Started, start an
 * iterator that writes to a journal before and after its wait, then tick and compare the journal.
 * Frame numbers in the entries tell in which frame a step ran. The end-of-frame test adds two
 * helpers, one that acts from a frame callback and one that records the draw phase.
 */
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Relies on Start running the callback before it returns; host is null until then. Start also
    /// counts as a frame, so a routine started right afterwards sees frame 1 and the first tick is
    /// frame 2.
    /// </summary>
    private static (Cordon.Engine.Core.GameRuntime Runtime, Host Host) Started()
    {
        var (runtime, _) = Fixtures.Runtime();
        Host? host = null;
        runtime.Start(s => host = s.CreateObject("Host").AddComponent<Host>());
        return (runtime, host!);
    }

    /// <summary>
    /// The frame number comes through a delegate because the body runs in pieces: a plain number
    /// would be fixed when the iterator is made and both entries would show the same frame.
    /// </summary>
    private static IEnumerator<Wait> Record(List<string> journal, string name, Wait wait, Func<long> frame)
    {
        journal.Add($"{name} start {frame()}");
        yield return wait;
        journal.Add($"{name} resumed {frame()}");
    }

    [Fact]
    public void Steps_up_to_the_first_wait_run_inside_the_start_call()
    {
        var (runtime, host) = Started();
        var journal = new List<string>();
        host.StartRoutine(Record(journal, "r", Wait.NextFrame, () => runtime.Time.FrameCount));
        Assert.Equal(["r start 1"], journal);
        runtime.Tick(0.02f);
        Assert.Equal(["r start 1", "r resumed 2"], journal);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_zero_or_negative_seconds_wait_resumes_in_a_later_frame(float seconds)
    {
        var (runtime, host) = Started();
        var journal = new List<string>();
        host.StartRoutine(Record(journal, "r", Wait.Seconds(seconds), () => runtime.Time.FrameCount));
        // One entry means that a wait of no length still gave up control instead of carrying on
        // inside StartRoutine.
        Assert.Single(journal);
        runtime.Tick(0.02f);
        Assert.Equal("r resumed 2", journal[1]);
    }

    [Fact]
    public void Waits_of_one_and_two_seconds_resume_in_order_about_a_second_apart()
    {
        var (runtime, host) = Started();
        var resumedAt = new List<(string Name, float Time)>();
        IEnumerator<Wait> After(string name, float seconds)
        {
            yield return Wait.Seconds(seconds);
            resumedAt.Add((name, runtime.Time.Time));
        }
        // The longer wait is started first, so the order of the results can come only from when
        // the waits fall due.
        host.StartRoutine(After("two", 2f));
        host.StartRoutine(After("one", 1f));
        runtime.Ticks(120);
        Assert.Equal(["one", "two"], resumedAt.Select(r => r.Name));
        Assert.InRange(resumedAt[1].Time - resumedAt[0].Time, 0.98f, 1.02f);
        // A wait may not end early, but it can only be noticed at a frame, so some lateness is
        // allowed. The time is the runtime's clock, not the time since the routine started.
        Assert.InRange(resumedAt[0].Time, 1.0f, 1.04f);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_its_handle_says_so()
    {
        var (runtime, host) = Started();
        var journal = new List<string>();
        var routine = host.StartRoutine(Record(journal, "r", Wait.Seconds(0.1f), () => runtime.Time.FrameCount));
        Assert.True(routine.IsRunning);
        host.StopRoutine(routine);
        // Ticking on gives a routine that was not really stopped the chance to write a second
        // entry.
        runtime.Ticks(20);
        Assert.False(routine.IsRunning);
        Assert.Single(journal);
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void Deactivating_or_destroying_the_host_ends_its_routines_for_good()
    {
        var (runtime, host) = Started();
        var journal = new List<string>();
        var first = host.StartRoutine(Record(journal, "r", Wait.NextFrame, () => runtime.Time.FrameCount));
        host.SceneObject.SetActive(false);
        // Reactivated before any tick, so the routine has to end at the deactivation itself; a
        // check made at the next frame would find the host active again.
        host.SceneObject.SetActive(true);
        runtime.Ticks(3);
        Assert.False(first.IsRunning);
        Assert.Single(journal);

        var second = host.StartRoutine(Record(journal, "s", Wait.NextFrame, () => runtime.Time.FrameCount));
        host.SceneObject.Destroy();
        runtime.Ticks(2);
        Assert.False(second.IsRunning);
        // The two entries are the start lines of r and s; a resume of either would add a third.
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        var (runtime, host) = Started();
        var journal = new List<string>();
        // Registers the draw recorder with the runtime before any tick, so that the first frame's
        // drawing is already in the journal.
        var marker = runtime.GetSystem(rt => new DrawJournal(rt, journal));
        IEnumerator<Wait> Steps()
        {
            journal.Add("requested");
            yield return Wait.EndOfFrame;
            journal.Add("after drawing");
        }
        // Started from a frame callback: the same frame's drawing comes first.
        host.SceneObject.AddComponent(new FrameHook(() =>
        {
            // Steps writes "requested" inside StartRoutine, so the journal is no longer empty on
            // the next call and the routine is started once. The second frame therefore adds just
            // a "draw".
            if (journal.Count == 0)
            {
                host.StartRoutine(Steps());
            }
        }));
        runtime.Ticks(2);
        Assert.Equal(["requested", "draw", "after drawing", "draw"], journal);
        Assert.NotNull(marker);
    }

    [Fact]
    public void A_failing_step_is_logged_and_ends_only_its_own_routine()
    {
        // Sets up its own runtime because Started discards the log that is examined here.
        var (runtime, log) = Fixtures.Runtime();
        Host? host = null;
        runtime.Start(s => host = s.CreateObject("Host").AddComponent<Host>());
        int survivor = 0;
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("step failed");
        }
        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                survivor++;
            }
        }
        // The failing routine is started ahead of the counting one, so an exception that broke off
        // the advancing of routines would cost the survivor a count.
        host!.StartRoutine(Failing());
        host.StartRoutine(Counting());
        runtime.Ticks(3);
        // One count per tick, including the tick in which the other routine threw.
        Assert.Equal(3, survivor);
        Assert.Single(log.TextsAt(Cordon.Engine.Diagnostics.LogLevel.Error), e => e.Contains("step failed"));
    }

    private sealed class FrameHook(Action action) : Behaviour
    {
        protected internal override void OnFrame() => action();
    }

    private sealed class DrawJournal(Cordon.Engine.Core.GameRuntime runtime, List<string> journal) : Cordon.Engine.Core.RuntimeSystem(runtime)
    {
        /// <summary>
        /// Limits Run to the draw phase, so a frame contributes a single "draw".
        /// </summary>
        public override Cordon.Engine.Core.FramePhase Phases => Cordon.Engine.Core.FramePhase.Draw;

        protected internal override void Run(Cordon.Engine.Core.FramePhase phase) => journal.Add("draw");
    }
}
