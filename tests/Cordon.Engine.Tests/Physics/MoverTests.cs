/*
 * Moves a CharacterMover through small scenes built by PhysicsFixture and checks where it ends up.
 * The expected positions follow from the fixture's default mover, with radius 0.5 and height 2,
 * whose centre must stop half a unit before a surface. The ranges allow a small gap before the
 * surface but next to no sinking in. Positions are read straight after Move, mostly without a
 * physics step.
 */
using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Tests.Physics;

public sealed class MoverTests
{
    [Fact]
    public void Slides_along_a_wall_without_sinking_into_it()
    {
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, 1, 2.5f), new Vector3(40, 4, 1)); // face at z = 2
        var mover = f.Mover(new Vector3(0, 1, 0));

        // Asks for 5 units along each axis; the wall leaves only 1.5 of them in z.
        for (int i = 0; i < 10; i++)
        {
            mover.Move(new Vector3(0.5f, 0, 0.5f));
        }

        Vector3 p = mover.Transform.Position;
        Assert.True(p.Z <= 2f - 0.5f, $"sank into the wall: {p}");
        Assert.True(p.Z >= 1.5f - 0.05f, $"did not reach the wall: {p}");
        // Half a unit of the 5 asked for may be lost to the contact.
        Assert.True(p.X >= 4.5f, $"did not slide along the wall: {p}");
        Assert.Equal(1f, p.Y, 3);
        Assert.True(mover.LastMoveBlocked);
    }

    [Fact]
    public void Stops_in_a_corner()
    {
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, 1, 2.5f), new Vector3(40, 4, 1)); // face at z = 2
        f.Box(new Vector3(2.5f, 1, 0), new Vector3(1, 4, 40)); // face at x = 2
        var mover = f.Mover(new Vector3(0, 1, 0));

        // Asks for 10 in x and 7 in z, and both walls stop the centre at 2 - 0.5 = 1.5.
        for (int i = 0; i < 10; i++)
        {
            mover.Move(new Vector3(1f, 0, 0.7f));
        }

        Vector3 p = mover.Transform.Position;
        Assert.InRange(p.X, 1.4f, 1.5f);
        Assert.InRange(p.Z, 1.4f, 1.5f);
    }

    [Fact]
    public void Never_passes_a_thin_post_at_sixty_units_per_second_and_thirty_frames()
    {
        var f = new PhysicsFixture();
        var post = f.Box(new Vector3(0, 1, 5), new Vector3(0.05f, 3, 0.05f));
        var mover = f.Mover(new Vector3(0, 1, 0));
        // Two units a frame, 40 times the post's thickness. Checking end positions alone would see
        // z = 4 and then 6, with the post skipped.
        Vector3 step = new Vector3(0, 0, 60f / 30f);
        var results = new Collider?[2];

        for (int i = 0; i < 6; i++)
        {
            mover.Move(step);
            // The near face is at 4.975, so the centre may reach 4.475, plus a little for
            // rounding.
            Assert.True(mover.Transform.Position.Z <= 5f - 0.025f - 0.5f + 1e-3f, $"frame {i}: {mover.Transform.Position}");
            int touching = f.World.OverlapCapsule(mover.WorldPointA, mover.WorldPointB, mover.WorldRadius, LayerMask.Everything, results);
            // Only the first slots, as many as were found, belong to this frame, since the array
            // is reused.
            Assert.DoesNotContain(post, results.AsSpan(0, touching).ToArray());
        }
        Assert.True(mover.Transform.Position.Z > 4f, $"stopped early: {mover.Transform.Position}");
    }

    [Fact]
    public void Is_blocked_by_a_mesh_and_by_nothing_when_disabled()
    {
        var f = new PhysicsFixture();
        f.Quad(new Vector3(0, 1, 3), 3f);
        var mover = f.Mover(new Vector3(0, 1, 0));

        mover.Move(new Vector3(0, 0, 5));
        Assert.InRange(mover.Transform.Position.Z, 2.4f, 2.5f);

        mover.Enabled = false;
        Assert.False(mover.Move(new Vector3(0, 0, -2)));
        Assert.InRange(mover.Transform.Position.Z, 2.4f, 2.5f);
        // The sphere's front gets to z = 2.2, short of the mesh at 3 but past the mover's near
        // side at about 2, so a mover that still collided would be hit.
        Assert.False(f.World.SphereCast(new Vector3(0, 1, -3), 0.2f, Vector3.UnitZ, 5f, LayerMask.Everything, out _));
    }

    [Fact]
    public void Walks_over_a_floor_it_stands_on_without_rising_or_sinking()
    {
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var mover = f.Mover(new Vector3(0, 1, 0));

        for (int i = 0; i < 20; i++)
        {
            // Twenty steps add up to (6, 4). The floor's top is at 0 and the mover's foot starts
            // exactly on it.
            mover.Move(new Vector3(0.3f, 0, 0.2f));
        }
        mover.Move(new Vector3(0, -1, 0));

        Assert.Equal(6f, mover.Transform.Position.X, 3);
        Assert.Equal(4f, mover.Transform.Position.Z, 3);
        Assert.InRange(mover.Transform.Position.Y, 1f, 1.001f);
    }

    [Fact]
    public void Triggers_do_not_block_and_vertical_motion_comes_only_from_the_displacement()
    {
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, 1, 3), new Vector3(4, 4, 1), trigger: true);
        var mover = f.Mover(new Vector3(0, 5, 0));

        mover.Move(new Vector3(0, 0, 6));
        // The step must add no fall: y stays 5 until a displacement asks for -4.
        f.Step();

        Assert.Equal(new Vector3(0, 5, 6), mover.Transform.Position);
        mover.Move(new Vector3(0, -4, 0));
        Assert.Equal(new Vector3(0, 1, 6), mover.Transform.Position);
    }
}
