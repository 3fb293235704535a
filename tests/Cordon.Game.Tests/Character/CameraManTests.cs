/*
 * Checks how a reporter moves between the states of his state machine and when his camera flashes.
 * ReporterScene builds a small scene of spots and reporters; a test then starts the level or puts
 * the machine straight into a state, gives orders or rope contacts, and reads the active state's
 * name. The last test runs the crime state for many frames and measures the time between flashes.
 */
using _Project.Scripts.Character.CameraMan;

namespace Cordon.Game.Tests.Character;

public class CameraManTests
{
    private static ReporterScene OneMan() => new ReporterScene().Spot(0, 0, 30).Man("cm", 0, 0, 0).Load();

    [Fact]
    public void He_registers_gets_his_target_and_starts_running_only_when_his_delay_after_the_level_start_is_over()
    {
        var scene = OneMan();
        var man = scene.Get("cm");
        Assert.Equal([man], scene.Arbiter.TotalCameraMen);
        Assert.Equal("Spot0", man.CrimePlaceData!.CameraPlace.SceneObject.Name);
        Assert.Equal("Contour", man.CrimePlaceData.CrimePlace.SceneObject.Name);

        man.StartRunDelay = 1f;
        scene.StartLevel();
        // At 0.02 s a frame, 49 ticks make 0.98 s, just short of the delay, and two more make 1.02
        // s.
        scene.Tick(49);
        Assert.Null(man.StateMachine!.ActiveStateName);
        scene.Tick(2);
        Assert.Equal(CameraMan.RunName, man.StateMachine.ActiveStateName);
    }

    [Fact]
    public void A_final_order_before_the_delay_only_marks_him_finished_he_still_runs_and_ignores_the_rope_from_then_on()
    {
        var scene = OneMan();
        var man = scene.Get("cm");
        man.StartRunDelay = 0.1f;
        scene.StartLevel();

        // No state is active yet, so the order has nothing to switch and only sets IsFinished.
        // That flag is what the later calls run into.
        man.SetFinalRun();
        Assert.True(man.IsFinished);
        Assert.Null(man.StateMachine!.ActiveStateName);

        scene.Tick(6);
        Assert.Equal(CameraMan.RunName, man.StateMachine.ActiveStateName);

        man.OnRopeCollisionEnter();
        man.SetFinishWin();
        man.StartPoliceManCollision();
        Assert.Equal(CameraMan.RunName, man.StateMachine.ActiveStateName);
        Assert.False(man.IsCollided);
    }

    [Fact]
    public void Rope_contacts_switch_between_run_and_wait_and_otherwise_only_mark_the_touch()
    {
        var scene = OneMan();
        var man = scene.Get("cm");
        var machine = man.StateMachine!;

        machine.SetState(CameraMan.RunName);
        man.OnRopeCollisionEnter();
        Assert.Equal((CameraMan.WaitObstacleName, true), (machine.ActiveStateName, man.IsCollided));

        // A second contact while waiting changes nothing, so a single exit is enough to set him
        // running again.
        man.OnRopeCollisionEnter();
        Assert.Equal((CameraMan.WaitObstacleName, true), (machine.ActiveStateName, man.IsCollided));

        man.OnRopeCollisionExit();
        Assert.Equal((CameraMan.RunName, false), (machine.ActiveStateName, man.IsCollided));

        man.OnRopeCollisionExit();
        Assert.Equal((CameraMan.RunName, false), (machine.ActiveStateName, man.IsCollided));
    }

    /// <summary>
    /// A touched reporter stays waiting even when given the final order, and the crime act is not
    /// interrupted by it.
    /// </summary>
    [Theory]
    [InlineData("Run", false, "FinalRun")]
    [InlineData("WaitObstacle", false, "FinalRun")]
    [InlineData("WaitObstacle", true, "WaitObstacle")]
    [InlineData("FinalCrime", false, "FinalCrime")]
    public void The_final_run_order_starts_a_final_run_only_from_running_or_waiting_untouched(string from, bool touched, string expected)
    {
        var scene = OneMan();
        var man = scene.Get("cm");
        man.StateMachine!.SetState(from);
        man.IsCollided = touched;

        man.SetFinalRun();

        Assert.Equal(expected, man.StateMachine.ActiveStateName);
    }

    [Theory]
    [InlineData("Run")]
    [InlineData("WaitObstacle")]
    [InlineData("FinalRope")]
    public void The_win_and_collision_orders_end_in_the_crime_act_and_only_the_first_order_counts(string from)
    {
        var scene = new ReporterScene().Spot(0, 0, 30).Man("a", 0, 0, 0).Man("b", 5, 0, 0).Load();
        var a = scene.Get("a");
        var b = scene.Get("b");
        a.StateMachine!.SetState(from);
        b.StateMachine!.SetState(from);

        // The two reporters take different orders to the same end; the final run order that
        // follows must not pull either out of the crime act.
        a.SetFinishWin();
        b.StartPoliceManCollision();
        a.SetFinalRun();
        b.SetFinalRun();

        Assert.Equal(CameraMan.FinalCrimeName, a.StateMachine.ActiveStateName);
        Assert.Equal(CameraMan.FinalCrimeName, b.StateMachine.ActiveStateName);
    }

    [Fact]
    public void The_flash_plays_at_once_and_then_after_each_pause_of_two_or_four_seconds()
    {
        var scene = OneMan();
        var man = scene.Get("cm");
        var flash = man.SceneObject.GetComponentInChildren<CameraHelper>()!.FlashEffect!;
        var plays = new List<float>();

        man.StateMachine!.SetState(CameraMan.FinalCrimeName);
        Assert.True(flash.IsPlaying);
        // The first play is recorded by hand above, so the loop starts from "playing" and adds a
        // time only when the flash goes from off to on.
        bool wasPlaying = true;
        plays.Add(scene.Runtime.Time.Time);
        // 1000 frames are 20 s; even if each pause were the long one of about 4 s, that leaves
        // room for the four gaps required below.
        for (int frame = 0; frame < 1000; frame++)
        {
            scene.Tick();
            if (flash.IsPlaying && !wasPlaying)
            {
                plays.Add(scene.Runtime.Time.Time);
            }
            wasPlaying = flash.IsPlaying;
        }

        // A wait of s seconds resumes in the first frame at or after s, so a gap is s plus at most one frame.
        var gaps = plays.Zip(plays.Skip(1), (x, y) => y - x).ToList();
        Assert.True(gaps.Count >= 4, $"flashes at {string.Join(", ", plays)}");
        // In the pattern "and" binds tighter than "or", so a gap must lie in one of two narrow
        // windows. The extra 0.001 s absorbs float error in the subtracted times.
        Assert.All(gaps, gap => Assert.True(
            gap is > 2f - 1e-3f and < 2.02f + 1e-3f or > 4f - 1e-3f and < 4.02f + 1e-3f,
            $"gaps of {string.Join(", ", gaps)} s"));
        // Both lengths of pause have to occur, so a flash with one fixed interval fails.
        Assert.Contains(gaps, gap => gap < 3f);
        Assert.Contains(gaps, gap => gap > 3f);
    }
}
