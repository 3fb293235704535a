/*
 * Checks how the level's arbiter decides between win and loss from what it is told: the finish
 * reached, the rope torn, a man stopped, running, arrived or touched. ReporterScene builds the
 * level, collects the finish signals in Finishes and writes camera, photo and loss events with
 * their frame into Journal. A win is announced at once when everyone is held at the finish. A loss
 * comes at once from a tear, or after a timed finale when a man arrives or is touched. One outcome
 * is announced per level, whatever follows.
 */
using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using Cordon.Game.Tests.Character;
using Template.Scripts.Levels;

namespace Cordon.Game.Tests.LevelOutcome;

public class LevelHelperTests
{
    /// <summary>
    /// The signals are compared by value, so the reward of 20 for a win and 0 for a loss is checked
    /// along with the result.
    /// </summary>
    private static readonly FinishLevelHandler.FinishSignal Win = new(true, 20, true);
    private static readonly FinishLevelHandler.FinishSignal Loss = new(false, 0, true);

    // Two camera men far from their spots (30 ahead), a rope wall across the way at z = 10.
    private static ReporterScene TwoMen() =>
        new ReporterScene().Spot(0, 0, 30).Spot(10, 0, 30).Man("a", 0, 0, 0).Man("b", 10, 0, 0).Load();

    [Fact]
    public void A_level_without_camera_men_is_won_the_moment_the_finish_is_reached()
    {
        var scene = new ReporterScene().Spot(0, 0, 30).Load();
        Assert.Empty(scene.Finishes);

        scene.Arbiter.SetFinishRope();

        Assert.Equal([Win], scene.Finishes);
        Assert.True(scene.Arbiter.IsGameFinished);
    }

    [Fact]
    public void Finish_with_everyone_held_wins_first_then_sends_each_to_his_crime_act()
    {
        var scene = TwoMen();
        var a = scene.Get("a");
        var b = scene.Get("b");
        // The arbiter lists the men in the order in which they were added to the scene.
        Assert.Equal([a, b], scene.Arbiter.TotalCameraMen);
        scene.StartRunning("a", "b");
        a.OnRopeCollisionEnter();
        b.OnRopeCollisionEnter();
        string statesAtWin = "";
        // The subscriber runs while the signal is being sent, so it catches the states at that
        // instant. Both men must still be waiting; they go to their crime act only after the win
        // is out.
        scene.Listener.Bus!.Sub<FinishLevelHandler.FinishSignal>(_ => statesAtWin = $"{a.StateMachine!.ActiveStateName} {b.StateMachine!.ActiveStateName}");

        scene.Arbiter.SetFinishRope();

        Assert.Equal([Win], scene.Finishes);
        Assert.Equal("WaitObstacle WaitObstacle", statesAtWin);
        Assert.Equal(CameraMan.FinalCrimeName, scene.StateOf("a"));
        Assert.Equal(CameraMan.FinalCrimeName, scene.StateOf("b"));
        Assert.True(a.IsFinished && b.IsFinished);
    }

    [Fact]
    public void Finish_with_one_runner_sends_him_on_a_final_run_and_wins_when_the_rope_stops_him()
    {
        var scene = TwoMen();
        scene.StartRunning("a", "b");
        scene.Get("a").OnRopeCollisionEnter();

        scene.Arbiter.SetFinishRope();
        // With b still running the finish decides nothing yet: a keeps waiting and b gets a last
        // run.
        Assert.Empty(scene.Finishes);
        Assert.Equal(CameraMan.WaitObstacleName, scene.StateOf("a"));
        Assert.Equal(CameraMan.FinalRunName, scene.StateOf("b"));

        // The rope lies across b's way; his final run meets it with the probe of length 4.
        scene.RopeWall(new Vector3(10, 0.2f, 12), new Vector3(4, 0.4f, 0.4f));
        // 100 ticks are 2 s at 50 frames a second, time enough for b to run into the rope.
        scene.Tick(100);

        Assert.Equal(CameraMan.FinalRopeName, scene.StateOf("b"));
        Assert.Equal([Win], scene.Finishes);
        // A win by the last stop leaves everyone in the state he is in.
        Assert.Equal(CameraMan.WaitObstacleName, scene.StateOf("a"));
        // The win came from the rope, so no finale and no camera flight may have started.
        Assert.DoesNotContain(scene.Journal, e => e.Contains("move camera"));
    }

    [Fact]
    public void Finish_with_one_runner_is_lost_after_the_finale_when_he_reaches_his_spot()
    {
        var scene = TwoMen();
        scene.StartRunning("a", "b");
        scene.Get("a").OnRopeCollisionEnter();

        scene.Arbiter.SetFinishRope();
        // The finale alone takes 350 frames, which leaves b the other 350 to cover the 30 units to
        // his spot.
        scene.Tick(700);

        Assert.Equal(CameraMan.FinalCrimeName, scene.StateOf("b"));
        Assert.Equal([Loss], scene.Finishes);
        // A journal entry reads frame:event, so splitting at the first colon gives the frame
        // number and the text. Cutting at " <" below removes the position.
        var events = scene.Journal.Select(e => e.Split(':', 2)).ToList();
        Assert.Equal(["move camera", "photo crime place", "loss"], events.Select(e => e[1].Split(" <")[0]));
        long move = long.Parse(events[0][0]);
        long photo = long.Parse(events[1][0]);
        long loss = long.Parse(events[2][0]);
        // FinalCameraTime 4 s and GazetaShowTime 3 s at 50 frames a second, each wait resuming in the frame it is over.
        Assert.InRange(photo - move, 200, 201);
        Assert.InRange(loss - photo, 150, 151);
    }

    [Fact]
    public void The_rope_tearing_during_a_finale_changes_nothing_and_the_finale_loss_comes_as_scheduled()
    {
        var scene = TwoMen();
        // Reporting an arrival directly starts the finale without anyone having to run.
        scene.Arbiter.AddFinishedCameraMan(new Vector3(1, 2, 3));

        scene.Arbiter.SetTearingRope();
        scene.Arbiter.SetFinishRope();
        Assert.Empty(scene.Finishes);
        // The finale lasts 350 frames (4 s and 3 s at 50 a second), so 400 ticks see it through
        // and leave 50 in which a second loss would show.
        scene.Tick(400);

        Assert.Equal([Loss], scene.Finishes);
        Assert.Single(scene.Journal, e => e.Contains("move camera <1, 2, 3>"));
    }

    [Fact]
    public void A_tear_loses_at_once_and_sends_the_free_men_on_their_final_run()
    {
        var scene = TwoMen();
        scene.StartRunning("a", "b");
        scene.Get("a").OnRopeCollisionEnter();

        scene.Arbiter.SetTearingRope();

        Assert.Equal([Loss], scene.Finishes);
        Assert.Equal(CameraMan.WaitObstacleName, scene.StateOf("a"));
        Assert.Equal(CameraMan.FinalRunName, scene.StateOf("b"));
        scene.Tick(400);
        // The free man goes on running after the tear, but the level is decided, so nothing he
        // does adds a second loss or a finale.
        Assert.Equal([Loss], scene.Finishes);
        Assert.DoesNotContain(scene.Journal, e => e.Contains("move camera"));
    }

    [Fact]
    public void Two_arrivals_in_one_frame_run_one_finale_and_the_camera_flies_to_the_first()
    {
        // Both men have the same 5 units to go, so they arrive in the same frame.
        var scene = new ReporterScene().Spot(0, 0, 5).Spot(10, 0, 5).Man("a", 0, 0, 0).Man("b", 10, 0, 0).Load();
        scene.StartRunning("a", "b");

        scene.Tick(600);

        Assert.Equal(CameraMan.FinalCrimeName, scene.StateOf("a"));
        Assert.Equal(CameraMan.FinalCrimeName, scene.StateOf("b"));
        var moves = scene.Journal.Where(e => e.Contains("move camera")).ToList();
        Assert.Single(moves);
        // An x of 0 marks the arrival of a. The flight to b would begin with <10.
        Assert.StartsWith("move camera <0,", moves[0].Split(':', 2)[1]);
        Assert.Single(scene.Journal, e => e.Contains("photo"));
        Assert.Equal([Loss], scene.Finishes);
    }

    [Fact]
    public void A_touch_after_the_finish_loses_nothing_while_one_before_it_runs_the_policeman_finale()
    {
        var scene = TwoMen();
        scene.StartRunning("a", "b");
        scene.Get("a").OnRopeCollisionEnter();
        scene.Arbiter.SetFinishRope();

        // The finish has already been reached, so this touch is ignored. The second scene below
        // makes the same call before any finish and gets the whole finale.
        scene.Arbiter.AddCollisionCameraMan(new Vector3(4, 0, 4));
        scene.Tick(400);
        Assert.DoesNotContain(scene.Journal, e => e.Contains("move camera <4"));

        var early = TwoMen();
        early.Arbiter.AddCollisionCameraMan(new Vector3(4, 0, 4));
        early.Tick(400);
        // The list must match in full and in order: the flight to the place of the touch, the
        // photo of the policeman there, then the loss.
        Assert.Equal(["move camera <4, 0, 4>", "photo policeman <4, 0, 4>", "loss"], early.Journal.Select(e => e.Split(':', 2)[1]));
    }

    [Fact]
    public void A_man_stopped_twice_counts_once_and_one_who_runs_again_must_be_stopped_again()
    {
        var scene = TwoMen();
        var a = scene.Get("a");
        var b = scene.Get("b");
        scene.Arbiter.AddStoppedCameraMan(a);
        scene.Arbiter.AddStoppedCameraMan(a);
        Assert.Equal([a], scene.Arbiter.StoppedCameraMen);

        scene.Arbiter.AddStoppedCameraMan(b);
        // Running again takes b off the stopped list, so the finish below finds only a held.
        scene.Arbiter.AddRunningCameraMan(b);
        Assert.Equal([a], scene.Arbiter.StoppedCameraMen);

        // b is idle (no state yet): the final run leaves him where he is and the outcome stays open.
        scene.Arbiter.SetFinishRope();
        Assert.Empty(scene.Finishes);
        // With the finish already reached, stopping the last free man brings the win at once.
        scene.Arbiter.AddStoppedCameraMan(b);
        Assert.Equal([Win], scene.Finishes);

        // After the win neither an arrival nor a tear may add a signal, even once a finale would
        // have run its course.
        scene.Arbiter.AddFinishedCameraMan(Vector3.Zero);
        scene.Arbiter.SetTearingRope();
        scene.Tick(400);
        Assert.Equal([Win], scene.Finishes);
    }

    [Fact]
    public void A_man_held_only_by_his_probe_at_the_finish_runs_his_final_run_but_stays_counted_as_held()
    {
        var scene = TwoMen();
        var a = scene.Get("a");
        scene.StartRunning("a", "b");
        // The state is set directly, without OnRopeCollisionEnter. He counts as stopped, yet the
        // finish still sends him running, unlike a man whom the rope has touched.
        scene.Machine("a").SetState(CameraMan.WaitObstacleName);

        scene.Arbiter.SetFinishRope();

        Assert.Equal(CameraMan.FinalRunName, scene.StateOf("a"));
        Assert.Contains(a, scene.Arbiter.StoppedCameraMen);
        // b is still free, so the outcome stays open even though a remains counted.
        Assert.Empty(scene.Finishes);
    }

    [Fact]
    public void Regression_a_subscriber_calling_back_in_cannot_announce_twice_or_start_a_second_finale()
    {
        var scene = new ReporterScene().Spot(0, 0, 30).Load();
        // The subscriber reaches the finish again from inside the win signal. The arbiter must
        // count the level as decided before it sends the signal, or this call would announce a
        // second win.
        scene.Listener.Bus!.Sub<FinishLevelHandler.FinishSignal>(_ => scene.Arbiter.SetFinishRope());
        scene.Arbiter.SetFinishRope();
        Assert.Equal([Win], scene.Finishes);

        var finale = TwoMen();
        // The same holds for the finale: it must be marked as running before the camera event goes
        // out, because this subscriber reports another arrival in the middle of it.
        finale.Listener.Bus!.Sub<_Project.Scripts.Cam.OnMoveCamera>(_ => finale.Arbiter.AddFinishedCameraMan(Vector3.One));
        finale.Arbiter.AddCollisionCameraMan(Vector3.Zero);
        finale.Tick(400);
        Assert.Single(finale.Journal, e => e.Contains("move camera"));
        Assert.Single(finale.Journal, e => e.Contains("photo"));
        Assert.Equal([Loss], finale.Finishes);
    }
}
