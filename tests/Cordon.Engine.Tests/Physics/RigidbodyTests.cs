/*
 * Checks how rigidbodies move under the fixed step: falling and resting, frozen axes, velocity
 * changes, kinematic motion and disabling. Body creates an object in the fixture's scene with a
 * Rigidbody and, on request, a sphere collider. The tests then set its properties, advance time
 * only through f.Step(), and read the outcome from the transform.
 */
using System.Numerics;
using Cordon.Engine.Physics;

namespace Cordon.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The position is set before the Rigidbody is added, so the body starts there. Without
    /// withSphere it has no collider and cannot rest on anything.
    /// </summary>
    private static Rigidbody Body(PhysicsFixture f, Vector3 position, bool kinematic = false, bool withSphere = false)
    {
        var obj = f.Scene.CreateObject("body");
        obj.Transform.Position = position;
        if (withSphere)
        {
            obj.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    [Fact]
    public void A_dynamic_body_falls_and_comes_to_rest_on_a_box_collider()
    {
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var body = Body(f, new Vector3(0, 3, 0), withSphere: true);
        var collider = body.GetComponent<SphereCollider>()!;

        for (int i = 0; i < 5; i++)
        {
            f.Step();
        }
        Assert.True(body.Transform.Position.Y < 3f, $"did not fall: {body.Transform.Position}");
        // The first five steps prove that it falls at all; these give it time to settle. The
        // ground's top is at y = 0, so a sphere of radius 0.5 rests with its centre near 0.5.
        for (int i = 0; i < 150; i++)
        {
            f.Step();
        }

        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(collider.WorldCenter.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Freezing_replaces_the_constraints_and_holds_the_frozen_axes()
    {
        var f = new PhysicsFixture();
        var body = Body(f, Vector3.Zero);
        body.UseGravity = false;

        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // The second assignment must replace the first. Were the flags merged, rotation would stay
        // frozen and the check for a changed rotation below would fail.
        body.Constraints = RigidbodyConstraints.FreezePosition;
        body.Velocity = new Vector3(1, 2, 3);
        body.AngularVelocity = new Vector3(0, 1, 0);
        for (int i = 0; i < 10; i++)
        {
            f.Step();
        }

        Assert.Equal(RigidbodyConstraints.FreezePosition, body.Constraints);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.NotEqual(Quaternion.Identity, body.Transform.Rotation);

        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.AngularVelocity = new Vector3(0, 1, 0);
        // Taken after the earlier turning, so it is not the identity: FreezeAll must hold the
        // present rotation, not reset it.
        Quaternion before = body.Transform.Rotation;
        f.Step();
        Assert.Equal(before, body.Transform.Rotation);
    }

    [Fact]
    public void A_velocity_change_ignores_mass_and_a_kinematic_body_moves_by_its_velocity_only()
    {
        var f = new PhysicsFixture();
        var dynamic = Body(f, Vector3.Zero);
        dynamic.Mass = 3f;
        dynamic.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // The velocity changes at once, without a step. Dividing by the mass of 3 would have given
        // about 1.67.
        Assert.Equal(5f, dynamic.Velocity.Y, 4);

        var kinematic = Body(f, new Vector3(10, 0, 0), kinematic: true);
        kinematic.Velocity = new Vector3(0, 0, 2);
        for (int i = 0; i < 50; i++)
        {
            f.Step();
        }
        // Speed 2 over 50 steps gives 2 units, which relies on a fixed step of 0.02 s. Y stays 0
        // because gravity does not move a kinematic body.
        Assert.Equal(2f, kinematic.Transform.Position.Z, 2);
        Assert.Equal(0f, kinematic.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_kinematic_rotate_turns_the_body_at_the_next_fixed_step()
    {
        var f = new PhysicsFixture();
        var body = Body(f, Vector3.Zero, kinematic: true);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        body.MoveRotation(target);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        f.Step();

        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(target, body.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_disabled_body_stays_where_it_is()
    {
        var f = new PhysicsFixture();
        var body = Body(f, new Vector3(0, 5, 0));
        body.Enabled = false;

        for (int i = 0; i < 10; i++)
        {
            f.Step();
        }

        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
        // A disabled body is left out of the count as well as out of the motion.
        Assert.Equal(0, f.World.BodyCount);
    }
}
