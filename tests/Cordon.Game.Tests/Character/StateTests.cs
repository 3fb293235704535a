/*
 * Drives real camera men through a headless scene and checks how their states react to the rope,
 * to arriving at a spot and to the steps of the waiting check. Each test sets spots, men and rope
 * walls, switches the men to running directly and then ticks frame by frame. A frame is 0.02 s and
 * holds one fixed step, so frame counts can be read as fixed step counts. Setting a man's speed to
 * zero keeps his distances fixed where only the probe, the turn or the threshold matters.
 */
using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Character.CameraMan.States;

namespace Cordon.Game.Tests.Character;

public class StateTests
{
    [Fact]
    public void A_probe_hit_and_an_arrival_in_one_frame_report_held_then_arrived_and_end_in_the_crime_act()
    {
        // The spot at 1.45 lies inside the arrival distance of 1.5 from the start, and the wall's
        // near face is at z = 2.8, within the probe's reach. Both events therefore fall into the
        // first running frame.
        var scene = new ReporterScene().Spot(0, 0, 1.45f).Man("cm", 0, 0, 0).Load();
        scene.RopeWall(new Vector3(0, 0.2f, 3), new Vector3(6, 0.4f, 0.4f));
        var man = scene.Get("cm");
        scene.Tick();
        scene.StartRunning("cm");
        // Counted after the switch to running, so the difference below holds only what the one
        // following frame started.
        int routines = scene.Runtime.Routines.Count;

        scene.Tick();

        Assert.Equal(CameraMan.FinalCrimeName, scene.StateOf("cm"));
        Assert.Equal([man], scene.Arbiter.StoppedCameraMen);
        Assert.Single(scene.Journal, e => e.Contains("move camera"));
        // One flash loop and the finale's wait.
        Assert.Equal(routines + 2, scene.Runtime.Routines.Count);
    }

    [Fact]
    public void In_the_final_run_a_probe_hit_and_an_arrival_in_one_frame_pass_through_the_rope_act_and_flash_twice()
    {
        // The second man stands at x = 20, far outside the wall, which spans x from -3 to 3. He is
        // not held by it, so the list of stopped men must contain "cm" alone.
        var scene = new ReporterScene().Spot(0, 0, 1.45f).Man("cm", 0, 0, 0).Man("other", 20, 0, 0).Load();
        scene.RopeWall(new Vector3(0, 0.2f, 3), new Vector3(6, 0.4f, 0.4f));
        var man = scene.Get("cm");
        scene.Tick();
        scene.StartRunning("cm", "other");
        // Only "cm" is sent into the final run. The state is checked before the tick, so the rope
        // act and the crime act both have to happen inside that one frame.
        man.SetFinalRun();
        Assert.Equal(CameraMan.FinalRunName, scene.StateOf("cm"));
        int routines = scene.Runtime.Routines.Count;

        scene.Tick();

        Assert.Equal(CameraMan.FinalCrimeName, scene.StateOf("cm"));
        Assert.Equal([man], scene.Arbiter.StoppedCameraMen);
        Assert.Single(scene.Journal, e => e.Contains("move camera"));
        // Two flash loops side by side and the finale's wait.
        Assert.Equal(routines + 3, scene.Runtime.Routines.Count);
    }

    [Fact]
    public void The_move_of_the_frame_that_meets_the_rope_is_made_and_none_after_it()
    {
        var scene = new ReporterScene().Spot(0, 0, 30).Man("cm", 0, 0, 0).Load();
        scene.RopeWall(new Vector3(0, 0.2f, 8), new Vector3(6, 0.4f, 0.4f));
        var man = scene.Get("cm");
        scene.StartRunning("cm");
        float before = 0f;
        // Keeps the position from before each tick, so when the state changes "before" belongs to
        // the start of the very frame that met the rope. The frame limit stops the loop if he
        // never meets it.
        while (scene.StateOf("cm") == CameraMan.RunName && scene.Frame < 1000)
        {
            before = man.Transform.Position.Z;
            scene.Tick();
        }
        float stoppedAt = man.Transform.Position.Z;

        scene.Tick(20);

        Assert.Equal(CameraMan.WaitObstacleName, scene.StateOf("cm"));
        // At his default speed of 1 unit per second a frame moves him 0.02. The full step shows
        // that the move is not cut short when the probe hits, and the 20 further frames add
        // nothing to it.
        Assert.Equal(before + 0.02f, stoppedAt, 1e-5f);
        Assert.Equal(stoppedAt, man.Transform.Position.Z);
        Assert.InRange(stoppedAt, 1.5f, 2.5f);
    }

    /// <summary>
    /// The speed of zero keeps the distance at exactly the given value over all three frames. At
    /// 1.5 he goes on running, at 1.49 he has arrived.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "Run")]
    [InlineData(1.49f, "FinalCrime")]
    public void Arrival_counts_strictly_below_one_and_a_half(float distance, string expected)
    {
        var scene = new ReporterScene().Spot(0, 0, distance).Man("cm", 0, 0, 0).Load();
        scene.Get("cm").InitialCameraManSpeed = 0f;
        scene.StartRunning("cm");

        scene.Tick(3);

        Assert.Equal(expected, scene.StateOf("cm"));
    }

    [Fact]
    public void At_speed_zero_he_stays_put_but_turns_to_the_contour_and_still_probes()
    {
        // The contour lies to his right (+x); the rope lies across that way only.
        var scene = new ReporterScene { ContourPosition = new Vector3(20, 0, 0) }.Spot(0, 0, 20).Man("cm", 0, 0, 0).Load();
        // The wall spans z from -3 to 3 at x = 4. He starts out facing +z, so the probe misses it
        // in the first frame and can hit it only after he has turned far enough to the right.
        scene.RopeWall(new Vector3(4, 0.2f, 0), new Vector3(0.4f, 0.4f, 6));
        var man = scene.Get("cm");
        man.InitialCameraManSpeed = 0f;
        scene.StartRunning("cm");

        scene.Tick(1);
        Assert.Equal(CameraMan.RunName, scene.StateOf("cm"));
        scene.Tick(100);

        Assert.Equal(Vector3.Zero, man.Transform.Position);
        Assert.Equal(CameraMan.WaitObstacleName, scene.StateOf("cm"));
        // A forward x of 0.3 is a turn of about 17 degrees from +z, which he can only have made by
        // turning on the spot.
        Assert.True(man.Transform.Forward.X > 0.3f, $"forward {man.Transform.Forward}");
    }

    [Fact]
    public void Each_frame_closes_dt_times_four_of_the_turn_and_a_higher_spot_is_reached_in_a_straight_line_without_tilting()
    {
        // The contour is at height 7 and the spot at height 3, so a turn that took height into
        // account would tilt him. The checks at the end need his forward direction to stay level
        // while he climbs.
        var scene = new ReporterScene { ContourPosition = new Vector3(10, 7, 10) }.Spot(0, 3, 10).Man("cm", 0, 0, 0).Load();
        var man = scene.Get("cm");
        scene.StartRunning("cm");

        scene.Tick();
        // Facing +z, the contour is 45 degrees to the right: one frame of 0.02 s turns 0.08 of that.
        Assert.Equal(45f * 0.08f, man.Transform.EulerAngles.Y, 0.01f);
        // With the frame above this makes 100 frames, or 2 s. At speed 1 he has gone 2 units of
        // the roughly 10.4 to the spot, so arrival does not interfere.
        scene.Tick(99);

        var position = man.Transform.Position;
        float travelled = position.Length();
        Assert.Equal(2f, travelled, 0.001f);
        var line = Vector3.Normalize(new Vector3(0, 3, 10));
        Assert.Equal(line * travelled, position, new Vector3Comparer(1e-4f));
        Assert.Equal(0f, man.Transform.Forward.Y, 1e-5f);
        Assert.Equal(0f, man.Transform.EulerAngles.X, 1e-3f);
    }

    [Fact]
    public void The_probe_detects_only_a_first_hit_that_carries_the_rope_actor()
    {
        var scene = new ReporterScene().Spot(0, 0, 20).Man("cm", 0, 0, 0).Load();
        // Both walls are on the rope layer and equally high and wide. The barrier's near face at z
        // = 2.8 covers the rope's at 4.3, so a probe that looked past its first hit would stop
        // him.
        scene.RopeWall(new Vector3(0, 0.2f, 3), new Vector3(6, 0.4f, 0.4f), ropeActor: false, name: "Barrier");
        scene.RopeWall(new Vector3(0, 0.2f, 4.5f), new Vector3(6, 0.4f, 0.4f));
        var man = scene.Get("cm");
        man.InitialCameraManSpeed = 0f;
        scene.StartRunning("cm");

        scene.Tick(20);

        Assert.Equal(CameraMan.RunName, scene.StateOf("cm"));
    }

    [Theory]
    // A first visit checks on the 9th fixed step in the state.
    [InlineData(0, 9)]
    // Leaving with the counter at 5, he checks on his 4th fixed step back.
    [InlineData(5, 4)]
    public void The_way_is_checked_every_eighth_fixed_step_with_the_counter_kept_across_visits(int stepsBefore, int expectedStep)
    {
        var scene = new ReporterScene().Spot(0, 0, 20).Man("cm", 0, 0, 0).Load();
        var man = scene.Get("cm");
        man.InitialCameraManSpeed = 0f;
        var machine = man.StateMachine!;
        var wait = man.SceneObject.GetComponent<WaitObstacleState>()!;
        // Five steps leave the counter at 5. Both switches and the flag change happen without a
        // tick in between, so he comes back with exactly that value, and the steps then counted
        // run from 5 to the check: 5 + 4 = 9, the same total as on a first visit.
        if (stepsBefore > 0)
        {
            machine.SetState(CameraMan.WaitObstacleName);
            man.IsCollided = true;
            scene.Tick(stepsBefore);
            Assert.Equal(stepsBefore, wait.Counter);
            machine.SetState(CameraMan.RunName);
            man.IsCollided = false;
        }

        machine.SetState(CameraMan.WaitObstacleName);
        int steps = 0;
        // Nothing blocks the way in this scene, so the first check sends him back to running, and
        // the number of ticks until then is the step of the check. The limit of 50 ends the loop
        // if no check comes.
        while (machine.ActiveStateName == CameraMan.WaitObstacleName && steps < 50)
        {
            scene.Tick();
            steps++;
        }

        Assert.Equal(expectedStep, steps);
    }

    [Fact]
    public void A_check_that_finds_him_touching_the_rope_keeps_him_and_the_next_comes_eight_steps_later()
    {
        var scene = new ReporterScene().Spot(0, 0, 20).Man("cm", 0, 0, 0).Load();
        var man = scene.Get("cm");
        var machine = man.StateMachine!;
        machine.SetState(CameraMan.RunName);
        man.OnRopeCollisionEnter();

        // The ninth step makes the first check, which finds the flag still raised. After the flag
        // is cleared, steps 10 to 16 change nothing and step 17 checks again and lets him go.
        scene.Tick(9);
        Assert.Equal(CameraMan.WaitObstacleName, machine.ActiveStateName);
        man.IsCollided = false;
        scene.Tick(7);
        Assert.Equal(CameraMan.WaitObstacleName, machine.ActiveStateName);
        scene.Tick(1);
        Assert.Equal(CameraMan.RunName, machine.ActiveStateName);
    }

    /// <summary>
    /// Compares vectors by distance, because the position adds up the rounding of 100 steps.
    /// Vectors within the tolerance count as equal, so the hash is constant: any finer hash could
    /// differ for two vectors held to be equal.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
