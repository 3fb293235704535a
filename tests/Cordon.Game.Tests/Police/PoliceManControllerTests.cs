/*
 * Checks how the policeman reacts to the stick, to what he touches and to the level's outcome.
 * Each test builds a WalkScene with its props along +z, starts the level, holds W and ticks until
 * he reaches something. It then reads his state, mover, animator, rope and the scene's arbiter. At
 * full deflection he covers 0.1 units a frame (speed 5 × 0.02 seconds), and the distances and
 * frame limits rest on that.
 */
using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Rope;
using Cordon.Engine.Input;

namespace Cordon.Game.Tests.Police;

public class PoliceManControllerTests
{
    /// <summary>
    /// Ten frames of W before the start must leave him at the origin, and ten after it carry him
    /// about 1 unit, so 0.5 leaves room for a frame or two of delay.
    /// </summary>
    [Fact]
    public void The_stick_walks_him_only_once_the_level_has_started_and_each_stop_fires_Idle_or_now_and_then_LookAround()
    {
        var walk = new WalkScene();
        walk.Hold(Key.W);
        walk.Play.Tick(10);
        Assert.Equal(Vector3.Zero, walk.Position);
        Assert.Equal(CharacterState.Idle, walk.Controller.State);
        Assert.False(walk.Rope.IsLengthRoutineRunning);

        walk.Play.StartLevel();
        walk.Play.Tick(10);
        Assert.True(walk.Position.Z > 0.5f, $"he stands at {walk.Position}");
        Assert.Equal(CharacterState.Run, walk.Controller.State);
        Assert.True(walk.Animator.IsInState("Run"));
        Assert.True(walk.Rope.IsLengthRoutineRunning);

        int lookArounds = 0;
        int idles = 0;
        // Forward on even rounds and back on odd ones keeps him near one place. Two frames of
        // walking and one of release make one stop, and the animator is read in that same frame,
        // while the choice still shows.
        for (int stop = 0; stop < 45; stop++)
        {
            walk.Hold(Key.W, stop % 2 == 0);
            walk.Hold(Key.S, stop % 2 == 1);
            walk.Play.Tick(2);
            walk.Hold(Key.W, false);
            walk.Hold(Key.S, false);
            walk.Play.Tick();
            Assert.Equal(CharacterState.Idle, walk.Controller.State);
            lookArounds += walk.Animator.IsInState("LookAround") ? 1 : 0;
            idles += walk.Animator.IsInState("Idle") ? 1 : 0;
        }
        // The sum proves that each stop ended in exactly one of the two animations. The range
        // below is centred on 15, a third of the stops, and is wide because the share of
        // LookAround varies.
        Assert.Equal(45, lookArounds + idles);
        Assert.InRange(lookArounds, 7, 23);

        // Standing still fires nothing more.
        walk.Play.Tick(200);
        Assert.True(walk.Animator.IsInState("Idle"));
        Assert.Empty(walk.Play.Errors);
    }

    /// <summary>
    /// The rope starts at 15.5, enough for a finish to count, so the finish on the second object is
    /// passed over because of the coil and not for want of rope.
    /// </summary>
    [Fact]
    public void A_coil_is_consumed_at_the_first_touch_and_a_coil_that_is_also_a_finish_counts_only_as_a_coil()
    {
        var walk = new WalkScene(ropeLength: 15.5f, props: s =>
        {
            WalkScene.Coil(s, "Coil", new Vector3(0f, 0f, 2f), 4f);
            var both = WalkScene.Trigger(s, "CoilFinish", new Vector3(0f, 0f, 5f));
            both.AddComponent<RopeCollectable>().WithLength(2.5f);
            both.AddComponent<_Project.Scripts.General.Finish>();
        });
        walk.Play.StartLevel();
        walk.Hold(Key.W);

        walk.Play.TickUntil(() => walk.Position.Z > 7f);

        // 20 is the allowance before any coil, so 26.5 is expected. If the first coil were taken
        // again on a later frame of contact, the sum would be 30.5 or more.
        Assert.Equal(20f + 4f + 2.5f, walk.Rope.RopeAllowance);
        Assert.False(walk.Play.Scene.FindObject("Coil")!.ActiveSelf);
        Assert.False(walk.Play.Scene.FindObject("CoilFinish")!.ActiveSelf);
        Assert.Equal(CharacterState.Run, walk.Controller.State);
        Assert.True(walk.Mover.Enabled);
        Assert.False(walk.Play.Arbiter.IsFinished);
    }

    /// <summary>
    /// The limit is strict: a rope of exactly 15 walks through and 15.5 finishes. Both are whole
    /// multiples of the 0.5 spacing, so the rest length matches the number given. With no camera
    /// man in the scene there is nobody left to wait for, and the state goes straight to Win.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(15.5f, true)]
    public void The_finish_counts_only_with_more_than_15_units_of_rope_and_without_camera_men_wins_on_the_spot(float ropeLength, bool finishes)
    {
        var walk = new WalkScene(ropeLength, s =>
        {
            WalkScene.FinishZone(s, new Vector3(0f, 0f, 4f));
            WalkScene.CrimePlace(s, new Vector3(6f, 0f, 12f));
        });
        Assert.Equal(ropeLength, walk.Rope.RopeLength);
        walk.Play.StartLevel();
        walk.Hold(Key.W);

        walk.Play.TickUntil(() => walk.Position.Z > 2f);
        // Sixty frames would take him about 6 units further, well past the zone's centre at z = 4,
        // so a run that is not stopped is clearly told apart from one that is.
        walk.Play.Tick(60);

        if (!finishes)
        {
            Assert.True(walk.Position.Z > 4f, $"he stands at {walk.Position}");
            Assert.Equal(CharacterState.Run, walk.Controller.State);
            Assert.True(walk.Mover.Enabled);
            Assert.Empty(walk.Play.Finishes);
            return;
        }
        // Won inside the contact: he stays at the finish, with his mover off and the rope's end at its root.
        Assert.Equal(CharacterState.Win, walk.Controller.State);
        // 2.5 is the near face of the zone and 0.4 the reach of his body, so contact comes near z
        // = 2.1. The range below that is 0.11 deep, slightly more than one 0.1 step, because he
        // moves in whole frames.
        Assert.InRange(walk.Position.Z, 2.5f - 0.4f - 0.11f, 2.5f - 0.4f + 0.01f);
        Assert.Equal(0f, walk.Position.X, 4);
        Assert.False(walk.Mover.Enabled);
        Assert.Equal(["win"], walk.Play.Finishes.Select(f => f.IsWin ? "win" : "loss"));
        Assert.True(walk.Animator.IsInState("Idle"));
        var head = walk.Play.Find<RopeHead>().Transform;
        Assert.True(Vector3.Distance(head.Position, walk.Play.Find<RopeRoot>().Transform.Position) < 1e-3f);
        Assert.False(walk.Rope.IsLengthRoutineRunning);
    }

    /// <summary>
    /// The camera man far off at z = 60 is what keeps the finish open; without one the same contact
    /// wins at once. He does not run, so no outcome arrives during the test.
    /// </summary>
    [Fact]
    public void After_an_open_finish_he_turns_for_a_second_then_walks_to_his_spot_in_half_a_second_per_unit_then_looks_around()
    {
        var spot = new Vector3(6f, 0f, 12f);
        CameraMan far = null!;
        var walk = new WalkScene(15.5f, s =>
        {
            WalkScene.FinishZone(s, new Vector3(0f, 0f, 4f));
            WalkScene.CrimePlace(s, spot);
            far = WalkScene.IdleCameraMan(s, new Vector3(0f, 0f, 60f));
        });
        walk.Play.StartLevel();
        walk.Hold(Key.W);

        walk.Play.TickUntil(() => walk.Controller.State == CharacterState.Finish);
        long contact = walk.Play.Frame;
        var atFinish = walk.Position;
        Assert.False(walk.Mover.Enabled);
        Assert.True(walk.Play.Arbiter.IsFinished);
        Assert.False(walk.Play.Arbiter.IsGameFinished);
        // The walk's duration comes from the distance to the finish's centre, not from the way to
        // the spot. Stopped at z = 2.1 he is 1.9 units from the centre, which gives 0.95 seconds
        // or about 47 frames, although the spot is some 11.6 units away.
        float d = Vector3.Distance(atFinish, new Vector3(0f, 0f, 4f));

        int waited = walk.Play.TickUntil(() => walk.Position != atFinish);
        // One second of turning on the spot (50 frames; the walk's tween takes its first step the frame after).
        Assert.InRange(waited, 50, 52);
        var facing = walk.Man.Transform.Forward;
        var towards = Vector3.Normalize(new Vector3(spot.X - atFinish.X, 0f, spot.Z - atFinish.Z));
        // A dot product above 0.999 allows an error of about 2.5 degrees; the height is dropped so
        // that only the heading is compared.
        Assert.True(Vector3.Dot(Vector3.Normalize(facing with { Y = 0f }), towards) > 0.999f, $"facing {facing}");
        Assert.True(walk.Animator.IsInState("Run"));

        int walked = walk.Play.TickUntil(() => Vector3.Distance(walk.Position, spot) < 1e-3f);
        float expectedFrames = d * 0.5f / 0.02f;
        Assert.InRange(walked, expectedFrames - 2f, expectedFrames + 2f);
        walk.Play.Tick(2);
        Assert.True(walk.Animator.IsInState("LookAround"));
        Assert.Equal(CharacterState.Finish, walk.Controller.State);
        Assert.True(walk.Play.Frame - contact > 50);
        Assert.Empty(walk.Play.Finishes);
        Assert.Empty(walk.Play.Errors);
    }

    /// <summary>
    /// The coil behind the camera man shows whether he went on: touching it would raise the
    /// allowance from 20 to 25. His state stays Run after the contact and becomes Loose when the
    /// loss is signalled.
    /// </summary>
    [Fact]
    public void Touching_a_camera_man_stops_him_and_reports_the_collision_and_the_loss_makes_him_Loose()
    {
        CameraMan cameraMan = null!;
        var walk = new WalkScene(15.5f, s =>
        {
            cameraMan = WalkScene.IdleCameraMan(s, new Vector3(0f, 0f, 3f));
            WalkScene.Coil(s, "CoilBehind", new Vector3(0f, 0f, 4.5f), 5f);
        });
        walk.Play.StartLevel();
        walk.Hold(Key.W);

        walk.Play.TickUntil(() => !walk.Mover.Enabled);
        var stoppedAt = walk.Position;
        Assert.Equal(CharacterState.Run, walk.Controller.State);
        Assert.Equal(CameraMan.FinalCrimeName, cameraMan.StateMachine!.ActiveStateName);
        Assert.Single(walk.Play.Journal, e => e.Contains("move camera <0, 0, 3>", StringComparison.Ordinal));
        walk.Play.Tick(2);
        Assert.True(walk.Animator.IsInState("Idle"));

        // Seven seconds later the loss: he is Loose, has not moved and touched nothing more.
        walk.Play.Tick(7 * 50 + 5);
        Assert.Equal(["loss"], walk.Play.Finishes.Select(f => f.IsWin ? "win" : "loss"));
        Assert.Equal(CharacterState.Loose, walk.Controller.State);
        Assert.Equal(stoppedAt, walk.Position);
        Assert.Equal(20f, walk.Rope.RopeAllowance);
    }

    /// <summary>
    /// With exactly 15 units the finish is turned down, and the contact must then go on to the
    /// camera man on the same object instead of ending there.
    /// </summary>
    [Fact]
    public void A_finish_that_does_not_count_lets_the_camera_man_on_the_same_object_count()
    {
        CameraMan cameraMan = null!;
        var walk = new WalkScene(15f, s =>
        {
            cameraMan = WalkScene.IdleCameraMan(s, new Vector3(0f, 0f, 3f));
            cameraMan.SceneObject.AddComponent<_Project.Scripts.General.Finish>();
        });
        walk.Play.StartLevel();
        walk.Hold(Key.W);

        walk.Play.TickUntil(() => !walk.Mover.Enabled, 200);

        Assert.Equal(CharacterState.Run, walk.Controller.State);
        Assert.Equal(CameraMan.FinalCrimeName, cameraMan.StateMachine!.ActiveStateName);
        Assert.False(walk.Play.Arbiter.IsFinished);
    }

    [Fact]
    public void A_finish_signal_stops_the_stick_routine_and_records_the_outcome()
    {
        var walk = new WalkScene();
        walk.Play.StartLevel();
        walk.Hold(Key.W);
        walk.Play.Tick(5);
        // The outcome is raised directly between frames, with no contact involved. W stays held,
        // so an unchanged position proves that the stick is no longer followed.
        walk.Play.Do(() => walk.Play.Arbiter.SetTearingRope());
        var at = walk.Position;
        walk.Play.Tick(20);

        Assert.Equal(CharacterState.Loose, walk.Controller.State);
        Assert.Equal(at, walk.Position);
        Assert.True(walk.Animator.IsInState("Idle"));
    }
}
