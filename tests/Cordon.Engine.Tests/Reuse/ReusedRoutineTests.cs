/*
 * Checks that one Routine handle can be started repeatedly instead of making a new one for each
 * run. Started gives every test a running GameRuntime and a Host; the test binds a handle to the
 * host and alternates Start with ticks. RoutineSteps carries its own step count, so the tests
 * rewind a used set before starting it again. Results are read from a journal of step names, the
 * log or a byte count.
 */
using Cordon.Engine.Core;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Cordon.Tests.Shared;

namespace Cordon.Engine.Tests.Reuse;

public sealed class ReusedRoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    private static (GameRuntime Runtime, Host Host, Diagnostics.MemoryLogSink Log) Started()
    {
        var (runtime, log) = Fixtures.Runtime();
        Host? host = null;
        // The callback has to run before Start returns, because host! below relies on the field it
        // fills.
        runtime.Start(s => host = s.CreateObject("Host").AddComponent<Host>());
        return (runtime, host!, log);
    }

    // Steps that note each step in the journal and wait a frame, for the given number of steps.
    private static RoutineSteps Noting(List<string> journal, string name, int steps) =>
        new(step =>
        {
            journal.Add($"{name}{step}");
            return step < steps - 1 ? Wait.NextFrame : null;
        });

    [Fact]
    public void A_handle_started_again_runs_its_steps_from_the_first_and_after_the_routines_started_before_it()
    {
        var (runtime, host, _) = Started();
        var journal = new List<string>();
        var reused = new Routine(host);
        Assert.False(reused.IsRunning);
        var steps = Noting(journal, "a", 3);
        reused.Start(steps);
        host.StartRoutine(Noting(journal, "b", 3).Rewind());
        runtime.Tick(Fixtures.Dt);

        // Started again while running: the old run stops and the new one steps after "b", as a new routine would.
        Assert.Same(reused, reused.Start(steps.Rewind()));
        runtime.Ticks(2);

        // Step 0 runs inside Start: a0 and b0 precede the first tick, and the second a0 precedes
        // the tick that gives b2.
        Assert.Equal(["a0", "b0", "a1", "b1", "a0", "b2", "a1", "a2"], journal);
        Assert.False(reused.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_its_own_handle_from_within_its_steps()
    {
        var (runtime, host, log) = Started();
        var reused = new Routine(host);
        RoutineSteps? steps = null;
        steps = new RoutineSteps(step =>
        {
            // Start runs step 0, which only waits, so the restart is tried from step 1, during the
            // tick.
            if (step == 1)
            {
                reused.Start(steps!);
            }
            return Wait.NextFrame;
        });
        reused.Start(steps);
        runtime.Tick(Fixtures.Dt);

        Assert.Contains(log.Entries, e => e.Text.Contains("cannot start itself again", StringComparison.Ordinal));
        Assert.False(reused.IsRunning);
    }

    [Fact]
    public void Starting_a_reused_handle_again_and_again_allocates_nothing()
    {
        var (runtime, host, _) = Started();
        var reused = new Routine(host);
        var steps = new RoutineSteps(static step => step == 0 ? Wait.NextFrame : null);

        // The steps and their delegate are made beforehand, so only restarting and ticking are
        // measured. The first tick ends the run, as step 1 returns null.
        long bytes = Allocations.Steady(() =>
        {
            reused.Start(steps.Rewind());
            runtime.Tick(Fixtures.Dt);
            runtime.Tick(Fixtures.Dt);
        });

        Assert.Equal(0, bytes);
    }
}
