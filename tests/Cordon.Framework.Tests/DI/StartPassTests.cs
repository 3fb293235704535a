/*
 * Checks when injected components get their start hooks: OnSyncStart for all of them first, then
 * OnSyncAfterStart and OnSyncLastCallRoutine for each in turn. It also covers components that
 * appear late, that throw, or that have no container. Recorders write each hook as "name.hook" to
 * a Journal, whose order the tests compare. SpineScene.Load runs the first frame itself, so when
 * it returns both passes and one OnFrame are over, and each Tick adds another frame.
 */
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Signal;

namespace Cordon.Framework.Tests.DI;

public class StartPassTests
{
    private readonly record struct Ping(int Value) : ISignal;

    [Fact]
    public void Every_first_pass_runs_before_any_second_pass_and_routines_start_inside_the_second()
    {
        var journal = new Journal();
        var received = new List<int>();
        SpineScene.Load(s =>
        {
            // The firer comes first: its second-pass fire reaches a subscriber queued after it.
            SpineScene.Add(s, "a", new Recorder(journal, "a") { AfterStartAction = r => r.Bus!.Fire(new Ping(7)) });
            // The container is created after "a", which is still started first: the passes begin
            // only once the whole scene has been created.
            SpineScene.AddSystem(s);
            // Subscribing in the first pass puts the handler in place before any second pass can
            // fire. If this were done in the second pass, the signal from "a" would come too early
            // for "b".
            SpineScene.Add(s, "b", new Recorder(journal, "b") { StartAction = r => r.Bus!.Sub<Ping>(p => received.Add(p.Value)) });
            SpineScene.Add(s, "c", new Recorder(journal, "c"));
        });

        // Each routine starts right after its own component's second hook and not at the end of
        // the pass, hence "a.after", "a.routine", "b.after".
        Assert.Equal(
            ["a.created", "b.created", "c.created",
             "a.start", "b.start", "c.start",
             "a.after", "a.routine", "b.after", "b.routine", "c.after", "c.routine",
             "a.frame", "b.frame", "c.frame"],
            journal.Entries);
        Assert.Equal([7], received);
    }

    [Fact]
    public void Last_call_routines_go_on_after_both_passes_and_the_first_frame()
    {
        var journal = new Journal();
        var fixture = SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            SpineScene.Add(s, "a", new Recorder(journal, "a"));
        });
        // Load has run the routine up to its yield; the rest waits for the next frame.
        Assert.Equal(0, journal.Count("a.routine-end"));

        fixture.Tick();

        Assert.True(journal.IndexOf("a.routine-end") > journal.IndexOf("a.frame"));
        Assert.Equal(1, journal.Count("a.routine-end"));
    }

    [Fact]
    public void A_component_activated_after_the_start_gets_all_three_hooks_inside_its_creation()
    {
        var journal = new Journal();
        SceneObject? late = null;
        var fixture = SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            late = s.CreateObject("late");
            late.AddComponent(new Recorder(journal, "late"));
            // Switched off while the scene is still being built, so neither creation nor the
            // passes reach the component and the journal stays empty.
            late.SetActive(false);
        });
        fixture.Tick();
        Assert.Empty(journal.Entries);

        late!.SetActive(true);

        // In a normal load "created" comes first. Here activation triggers the creation, and the
        // three hooks have already run inside it by the time OnCreated writes its entry.
        Assert.Equal(["late.start", "late.after", "late.routine", "late.created"], journal.Entries);
        // A late component has its fields injected as well as its hooks called.
        Assert.NotNull(late.GetComponent<Recorder>()!.Waits);
        // Gives the routine time to end, and would reveal a second start in a later frame.
        fixture.Tick(2);
        Assert.Equal(1, journal.Count("late.start"));
        Assert.Equal(1, journal.Count("late.routine-end"));
    }

    [Fact]
    public void Components_created_during_the_passes_are_started_exactly_once_and_failures_do_not_stop_the_passes()
    {
        var journal = new Journal();
        var fixture = SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            // Both objects are off when the passes begin. "a" switches "early" on during the first
            // pass and "c" switches "later" on during the second, which covers both moments at
            // which a component can turn up midway.
            var early = s.CreateObject("early");
            early.SetActive(false);
            var later = s.CreateObject("later");
            later.SetActive(false);
            early.AddComponent(new Recorder(journal, "early"));
            later.AddComponent(new Recorder(journal, "later"));
            SpineScene.Add(s, "a", new Recorder(journal, "a") { StartAction = _ => early.SetActive(true) });
            // Stands between "a" and "c", so the entries of "c" show that a pass goes on after an
            // exception. Recorder writes its entry before it runs the action, so the thrower's own
            // hooks are counted too.
            SpineScene.Add(s, "thrower", new Recorder(journal, "thrower")
            {
                StartAction = _ => throw new InvalidOperationException("first pass fails"),
                AfterStartAction = _ => throw new InvalidOperationException("second pass fails"),
            });
            SpineScene.Add(s, "c", new Recorder(journal, "c") { AfterStartAction = _ => later.SetActive(true) });
        });
        fixture.Tick(2);

        foreach (var name in new[] { "a", "thrower", "c", "early", "later" })
        {
            Assert.Equal(1, journal.Count($"{name}.start"));
            Assert.Equal(1, journal.Count($"{name}.after"));
            // Holds for the thrower as well: its routine starts even though its second hook has
            // just thrown.
            Assert.Equal(1, journal.Count($"{name}.routine"));
        }
        // Created in the first pass: it joins that pass, before any second pass.
        Assert.True(journal.IndexOf("early.start") < journal.IndexOf("a.after"));
        // Created in the second pass: started at once, inside c's second pass.
        Assert.Equal(["c.after", "later.start", "later.after", "later.routine"], journal.Entries.SkipWhile(e => e != "c.after").Take(4));
        // One error for each of the thrower's two exceptions.
        Assert.Equal(2, fixture.Errors.Count(e => e.Contains("pass fails", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_scene_load_brings_a_new_container_and_bus()
    {
        var journal = new Journal();
        Recorder? first = null;
        var fixture = SpineScene.Load(s =>
        {
            SpineScene.AddSystem(s);
            first = SpineScene.Add(s, "a", new Recorder(journal, "a"));
        });
        Recorder? second = null;
        fixture.LoadNext(s =>
        {
            SpineScene.AddSystem(s);
            second = SpineScene.Add(s, "b", new Recorder(journal, "b"));
        });

        Assert.NotNull(first!.Bus);
        Assert.NotNull(second!.Bus);
        Assert.NotSame(first.Bus, second.Bus);
        Assert.Equal(1, journal.Count("b.start"));
        // The bus is the last injectable, so the index from the end reads the bus of the container
        // now in the scene.
        Assert.Same(second.Bus, fixture.Scene.FindFirst<MonoDI>()!.Injectables[^1]);
    }

    [Fact]
    public void Runtimes_side_by_side_each_use_their_own_container()
    {
        // Runs eight runtimes in parallel, so a container shared between them would show up as a
        // foreign bus or a wrong number of starts.
        var results = Enumerable.Range(0, 8).AsParallel().Select(_ =>
        {
            var journal = new Journal();
            Recorder? recorder = null;
            var fixture = SpineScene.Load(s =>
            {
                SpineScene.AddSystem(s);
                recorder = SpineScene.Add(s, "a", new Recorder(journal, "a"));
            });
            fixture.Tick(3);
            return (Bus: recorder!.Bus, Own: fixture.Scene.FindFirst<MonoDI>()!.Injectables[^1], journal);
        }).ToList();

        Assert.All(results, r => Assert.Same(r.Own, r.Bus));
        Assert.All(results, r => Assert.Equal(1, r.journal.Count("a.start")));
        // As many different buses as runtimes means that no two share one.
        Assert.Equal(results.Count, results.Select(r => r.Bus).Distinct().Count());
    }

    [Fact]
    public void A_scene_without_a_container_logs_one_error_and_starts_nothing()
    {
        var journal = new Journal();
        var fixture = SpineScene.Load(s =>
        {
            SpineScene.Add(s, "a", new Recorder(journal, "a"));
            SpineScene.Add(s, "b", new Recorder(journal, "b"));
        });
        fixture.Tick();

        // Creation and frames don't depend on the container, only the start hooks do. The two
        // rounds of frames come from Load and from the Tick above.
        Assert.Equal(["a.created", "b.created", "a.frame", "b.frame", "a.frame", "b.frame"], journal.Entries);
        // Two components lack a container, yet the error is logged once.
        Assert.Single(fixture.Errors, e => e.Contains("no active MonoDI", StringComparison.Ordinal));
    }
}
