/*
 * Covers closing the rope into a loop: ConnectRope reparents the head to the handler and moves it
 * to the root over several frames, while the collision mesh is rebuilt once at the start and once
 * on arrival. RopeRig supplies the rope and forces its strain, except where a test releases the
 * particles to watch the rope itself. A separate test covers how collected lengths raise the
 * allowance.
 */
using System.Numerics;
using _Project.Scripts.Rope;

namespace Cordon.Game.Tests.RopeHandling;

public class ConnectRopeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Connecting_stops_the_length_routine_brings_the_head_to_the_root_in_a_tenth_of_a_second_and_refreshes_the_mesh_twice(bool routineRunning)
    {
        var rig = new RopeRig(strain: 1.3f);
        if (routineRunning)
        {
            rig.StartLenRope();
        }
        var head = rig.Scene.Find<RopeHead>().Transform;
        var root = rig.Scene.Find<RopeRoot>().Transform.Position;
        var collider = rig.Handler.RopeCollider!;
        // ShapeVersion serves as a refresh counter: + 1 is expected right after the call, + 2 on
        // arrival, and no more in the ten frames after that.
        int version = collider.ShapeVersion;
        var headStart = head.Position;

        rig.Scene.Do(rig.Handler.ConnectRope);

        Assert.Same(rig.Handler.Transform, head.Parent);
        Assert.Equal(headStart, head.Position);
        Assert.Equal(version + 1, collider.ShapeVersion);
        Assert.False(rig.Handler.IsLengthRoutineRunning);
        // Taken after the length routine has stopped, so the rest length must stay at this value
        // to the end.
        float rest = rig.Handler.RopeLength;

        rig.Scene.Tick(4);
        Assert.NotEqual(root, head.Position);
        Assert.Equal(version + 1, collider.ShapeVersion);
        // 0.1 s is five frames; float time may need a sixth to call it complete.
        rig.Scene.Tick(2);
        Assert.True(Vector3.Distance(root, head.Position) < 1e-4f, $"head at {head.Position}");
        Assert.Equal(version + 2, collider.ShapeVersion);
        rig.Scene.Tick(10);
        Assert.Equal(version + 2, collider.ShapeVersion);
        Assert.Equal(rest, rig.Handler.RopeLength);
    }

    [Fact]
    public void Collected_lengths_add_to_the_allowance()
    {
        var rig = new RopeRig(c => c.StartRopeLen = 20f);
        rig.Handler.AddRope(3.5f);
        rig.Handler.AddRope(0f);
        rig.Handler.AddRope(1.5f);
        Assert.Equal(25f, rig.Handler.RopeAllowance);
    }

    [Fact]
    public void The_closed_rope_stays_where_it_lay_while_its_free_end_flies_to_the_root()
    {
        var rig = new RopeRig(strain: 1f);
        // Without an actor the seam returns early each frame; otherwise it would keep laying the
        // particles on a straight line and hide where the closed rope lies.
        rig.Seam.Actor = null;
        rig.Scene.Tick(30);
        var lying = rig.Actor.Positions.ToArray();
        var root = rig.Scene.Find<RopeRoot>().Transform.Position;
        Assert.False(rig.Handler.IsHoldingClosedRope);

        rig.Scene.Do(rig.Handler.ConnectRope);
        rig.Scene.Tick(20);

        Assert.True(rig.Handler.IsHoldingClosedRope);
        int last = rig.Actor.ParticleCount - 1;
        Assert.Equal(lying.Length - 1, last);
        // Both end particles are left out: they are held to the root and checked on their own
        // below.
        for (int i = 1; i < last; i++)
        {
            Assert.True(Vector3.Distance(lying[i], rig.Actor.GetPosition(i)) < 1e-4f, $"particle {i} moved from {lying[i]} to {rig.Actor.GetPosition(i)}");
        }
        Assert.True(Vector3.Distance(root, rig.Actor.GetPosition(last)) < 1e-3f, $"free end at {rig.Actor.GetPosition(last)}, root at {root}");
        Assert.True(Vector3.Distance(root, rig.Actor.GetPosition(0)) < 1e-3f);
    }
}
