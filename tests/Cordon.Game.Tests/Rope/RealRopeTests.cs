/*
 * Runs a camera man into a simulated rope instead of scripted contacts, so solver, collision
 * detection, arbiter and his states are exercised together. The scene is built with a slack rope
 * between two movable ends, left to settle, and only then is he set running. One trace of his
 * states spans both halves of the test: held by the rope, then released once its ends have been
 * carried off.
 */
using System.Numerics;
using _Project.Scripts.Character.CameraMan;
using _Project.Scripts.Rope;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;
using Cordon.Game.Tests.Character;

namespace Cordon.Game.Tests.Rope;

public class RealRopeTests
{
    [Fact]
    public void A_camera_man_walks_into_a_resting_rope_stops_and_runs_on_after_it_is_pulled_away()
    {
        // Load runs the Extra callback that fills these three, so they must not be read before it
        // returns.
        Transform left = null!;
        Transform right = null!;
        RopeActor rope = null!;
        var scene = new ReporterScene
        {
            Extra = s =>
            {
                var solverObject = s.CreateObject("Solver");
                solverObject.AddComponent<RopeSolver>();
                solverObject.AddComponent<RopeCollisionDetection>();
                left = s.CreateObject("Left").Transform;
                left.Position = new Vector3(-5, 0.05f, 5);
                right = s.CreateObject("Right").Transform;
                right.Position = new Vector3(5, 0.05f, 5);
                // The rope's own probe collider is left out: here only the rope's contacts stop him.
                rope = s.CreateObject("Rope", solverObject).AddComponent(new RopeActor
                {
                    PoolSize = 200,
                    Spacing = 0.1f,
                    InitialLength = 10.4f,
                    StartAttachment = left,
                    EndAttachment = right,
                });
            },
        }.Spot(0, 0, 20).Man("cm", 0, 0, 0).Load();
        var man = scene.Get("cm");
        scene.Tick(50);
        scene.StartRunning("cm");

        var trace = new List<string>();
        void Record()
        {
            string state = scene.StateOf("cm")!;
            // Only changes of state are stored, so the trace compares as a short sequence however
            // many frames each state lasts.
            if (trace.Count == 0 || trace[^1] != state)
            {
                trace.Add(state);
            }
        }

        for (int frame = 0; frame < 400; frame++)
        {
            scene.Tick();
            Record();
        }
        Assert.Equal([CameraMan.RunName, CameraMan.WaitObstacleName], trace);
        Assert.True(man.IsCollided);
        // Half the rope is 5.2 against a half gap of 5, so the tip hangs sqrt(5.2² − 5²) ≈ 1.43
        // short of the ends, near z = 3.6. The lower bound of 2.5 leaves about 1.1 in front of it.
        float heldAt = man.Transform.Position.Z;
        // The rope is 0.4 longer than the gap, so it rests as a shallow V whose tip reaches about 1.4 towards him.
        Assert.InRange(heldAt, 2.5f, 5f);
        Assert.Contains(man, scene.Arbiter.StoppedCameraMen);

        // Pull the rope away from him, forward and past his spot, a little every frame.
        for (int frame = 0; frame < 120; frame++)
        {
            // Over 120 frames the ends move 36, from z = 5 to 41.
            left.Position += new Vector3(0, 0, 0.3f);
            right.Position += new Vector3(0, 0, 0.3f);
            scene.Tick();
            Record();
        }
        for (int frame = 0; frame < 200; frame++)
        {
            scene.Tick();
            Record();
        }

        Assert.Equal([CameraMan.RunName, CameraMan.WaitObstacleName, CameraMan.RunName], trace);
        Assert.False(man.IsCollided);
        Assert.True(man.Transform.Position.Z > heldAt + 2f, $"he stands at {man.Transform.Position}");
        Assert.DoesNotContain(man, scene.Arbiter.StoppedCameraMen);
        Assert.False(rope.IsTorn);
        Assert.Empty(scene.Errors);
    }
}
