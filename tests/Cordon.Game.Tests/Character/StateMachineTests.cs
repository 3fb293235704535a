/*
 * Checks the camera men's state machine, first alone and then as the real template wires it. The
 * first tests build a bare machine whose states write each call into a shared journal, so the
 * order of exit, enter and step calls can be compared as text. The last one loads a real camera
 * man and looks at the references his states hold after the first frame.
 */
using _Project.Scripts.Character.CameraMan;

namespace Cordon.Game.Tests.Character;

public class StateMachineTests
{
    /// <summary>A state that writes its calls as "name.enter" / "name.exit" / "name.update" / "name.fixed".</summary>
    private sealed class JournalState(List<string> journal, string name) : State
    {
        /// <summary>
        /// Enter and exit also write the machine's active name at the time of the call, which is
        /// how the tests see when the name changes relative to the two calls.
        /// </summary>
        public override void StateEnter() => journal.Add($"{name}.enter:{StateMachine?.ActiveStateName}");

        public override void StateUpdate() => journal.Add($"{name}.update");

        public override void StateFixedUpdate() => journal.Add($"{name}.fixed");

        public override void StateExit() => journal.Add($"{name}.exit:{StateMachine?.ActiveStateName}");
    }

    /// <summary>
    /// Builds the machine through the scene's extra build step, which runs during loading, so the
    /// captured variable is set by the time the tuple is returned. The names "B" and "B2" share one
    /// component on purpose. Loading already runs one frame, with no state active.
    /// </summary>
    private static (ReporterScene Scene, StateMachine Machine, List<string> Journal) Load()
    {
        var journal = new List<string>();
        StateMachine? machine = null;
        var scene = new ReporterScene
        {
            Extra = s =>
            {
                var owner = s.CreateObject("Machine");
                machine = owner.AddComponent<StateMachine>();
                var a = owner.AddComponent(new JournalState(journal, "a"));
                var b = owner.AddComponent(new JournalState(journal, "b"));
                machine.states.Add(new StateData("A", a));
                machine.states.Add(new StateData("B", b));
                machine.states.Add(new StateData("B2", b));
            },
        }.Load();
        return (scene, machine!, journal);
    }

    [Fact]
    public void Switches_call_exit_then_enter_with_the_new_name_already_reported_and_the_first_switch_calls_no_exit()
    {
        var (_, machine, journal) = Load();
        Assert.Null(machine.ActiveStateName);

        machine.SetState("A");
        machine.SetState("B");

        // The exit of "a" already reports "B": the name changes before the old state is told to
        // leave. An exit that reads the active name therefore sees where the machine is going.
        Assert.Equal(["a.enter:A", "a.exit:B", "b.enter:B"], journal);
        Assert.Equal("B", machine.ActiveStateName);
    }

    [Fact]
    public void The_active_name_and_a_second_name_of_the_active_component_change_nothing()
    {
        var (_, machine, journal) = Load();
        machine.SetState("B");
        journal.Clear();

        machine.SetState("B");
        // "B2" is a different name for the component that is already active. It causes neither
        // exit nor enter, and the reported name stays "B", so the comparison that counts is the
        // one between components.
        machine.SetState("B2");

        Assert.Empty(journal);
        Assert.Equal("B", machine.ActiveStateName);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_keeps_the_state_names_match_case()
    {
        var (scene, machine, journal) = Load();
        machine.SetState("A");
        journal.Clear();

        // Differs from the known "A" only in case and is refused like "Missing", which gives the
        // two errors expected below.
        machine.SetState("a");
        machine.SetState("Missing");

        Assert.Empty(journal);
        Assert.Equal("A", machine.ActiveStateName);
        Assert.Equal([StateMachine.UnknownStateError, StateMachine.UnknownStateError], scene.Errors);
    }

    [Fact]
    public void Only_the_active_state_is_stepped_every_frame_and_every_fixed_step_and_none_before_the_first_switch()
    {
        var (scene, machine, journal) = Load();
        scene.Tick(2);
        Assert.Empty(journal);

        machine.SetState("A");
        journal.Clear();
        scene.Tick();

        // A frame of 0.02 s holds exactly one fixed step, and that step comes before the frame's
        // update. State "b" is registered too but writes nothing.
        Assert.Equal(["a.fixed", "a.update"], journal);
    }

    [Fact]
    public void Every_state_receives_the_machines_references_at_its_start()
    {
        var scene = new ReporterScene().Spot(0, 0, 10).Man("cm", 0, 0, 0).Load();
        var man = scene.Get("cm");
        // The references are in place after the single frame that loading runs, for states that
        // have never been entered as well.
        foreach (var entry in man.StateMachine!.states)
        {
            var state = entry.Component!;
            Assert.Same(man.StateMachine, state.StateMachine);
            Assert.Same(man, state.CameraMan);
            Assert.Same(scene.Arbiter, state.LevelHelper);
            Assert.NotNull(state.AnimatorHelper);
            Assert.NotNull(state.RayOrigin);
            Assert.NotNull(state.Configs);
            Assert.NotNull(state.WaitSystem);
            Assert.NotNull(state.SignalBus);
            Assert.NotNull(state.CrimePlace);
        }
        Assert.Equal(["Run", "WaitObstacle", "FinalRun", "FinalRope", "FinalCrime"], man.StateMachine.states.Select(s => s.Name));
        Assert.Empty(scene.Errors);
    }
}
