/*
 * Checks Rigidbody helpers for freezing, turning, redirecting and jumping. Each test gets bodies
 * without gravity from Body, calls a helper and, where the effect belongs to the simulation, calls
 * Step before reading the transform. Constraints and velocities are read at once, whereas turns of
 * kinematic bodies show up only after the step.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Physics;
using MVornUtils.ExtensionMethods;

namespace Cordon.Framework.Tests.Extensions;

public class RigidbodyExtensionsTests
{
    private readonly GameRuntime _runtime = new();

    /// <summary>
    /// Gravity is off so that velocity changes only through what the test does, which the exact
    /// Jump and ChangeDirection checks rely on.
    /// </summary>
    private Rigidbody Body(bool kinematic, Quaternion rotation)
    {
        var o = _runtime.Scene.CreateObject("body");
        o.Transform.Rotation = rotation;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        return body;
    }

    private void Step() => _runtime.Tick(0.02f);

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. The dot product is the
    /// cosine of half the angle between them, so 0.9999 allows a difference of about 1.6°.
    /// </summary>
    private static void Same(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Fact]
    public void Each_freeze_replaces_the_whole_constraint_set()
    {
        var body = Body(kinematic: false, Quaternion.Identity);
        body.FreezeRotation();
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);
        body.FreezePosition();
        Assert.Equal(RigidbodyConstraints.FreezePosition, body.Constraints);
        body.FreezeAll();
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);

        // The flags are now tried in the simulation: with only the position frozen, the linear
        // velocity must move nothing while the angular velocity still turns the body.
        body.FreezePosition();
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 2, 0);
        Step();
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.NotEqual(Quaternion.Identity, body.Transform.Rotation);
    }

    // A body yawed 90° (its local x points along world -z): a turn about x differs between the two frames.
    public static TheoryData<Space, Quaternion> TurnCases => new()
    {
        { Space.Self, Rotations.Yaw(90f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) },
        { Space.World, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Rotations.Yaw(90f) },
    };

    /// <summary>
    /// A product of quaternions applies its right factor first, so the Self case has the turn on
    /// the right of the yaw and the World case has it on the left.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnCases))]
    public void Rotate_by_Euler_angles_or_about_an_axis_turns_in_the_named_frame_at_the_next_fixed_step(Space relativeTo, Quaternion expected)
    {
        var byEuler = Body(kinematic: true, Rotations.Yaw(90f));
        var byAxis = Body(kinematic: true, Rotations.Yaw(90f));
        var byAngles = Body(kinematic: true, Rotations.Yaw(90f));

        byEuler.Rotate(new Vector3(90f, 0f, 0f), relativeTo);
        // The axis has length 3 on purpose: the turn must still be 90°, so the length of the axis
        // must not matter.
        byAxis.Rotate(new Vector3(3f, 0f, 0f), 90f, relativeTo);
        byAngles.Rotate(90f, 0f, 0f, relativeTo);
        // The call only requests the turn; the rotation stays as it was until the fixed step runs.
        Same(Rotations.Yaw(90f), byEuler.Transform.Rotation);
        Step();

        Same(expected, byEuler.Transform.Rotation);
        Same(expected, byAxis.Transform.Rotation);
        Same(expected, byAngles.Transform.Rotation);
    }

    [Fact]
    public void Self_turns_carry_the_local_axis_with_the_body()
    {
        // Yawed 90°, local forward is world +x; a self turn of 90° about local x pitches that forward down to -y.
        var body = Body(kinematic: true, Rotations.Yaw(90f));
        body.Rotate(Vector3.UnitX, 90f, Space.Self);
        Step();
        var forward = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
        Assert.True(Vector3.Distance(-Vector3.UnitY, forward) < 1e-3f, $"forward {forward}");
    }

    [Fact]
    public void Rotate_about_a_zero_axis_is_refused_and_turns_nothing()
    {
        var body = Body(kinematic: true, Quaternion.Identity);
        // The step after the exception shows that no turn was left waiting by the refused call.
        Assert.Throws<ArgumentException>(() => body.Rotate(Vector3.Zero, 45f, Space.World));
        Step();
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void ChangeDirection_keeps_the_speed_and_Jump_adds_up_velocity_regardless_of_mass()
    {
        var body = Body(kinematic: false, Quaternion.Identity);
        body.Mass = 4f;
        body.Velocity = new Vector3(3f, 0f, 4f);
        // The speed before is 5, from (3, 0, 4), and the direction is used with its length of 2,
        // so the result is 5 × 2 = 10 along -z. Only a direction of length 1 leaves the speed
        // unchanged.
        body.ChangeDirection(new Vector3(0f, 0f, -2f));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -10f), body.Velocity) < 1e-4f, $"velocity {body.Velocity}");

        body.Velocity = Vector3.Zero;
        // With a mass of 4, a plain impulse of 6 would give a speed of 1.5; the expected 6 means
        // that the mass is cancelled out.
        body.Jump(6f);
        Assert.Equal(6f, body.Velocity.Y, 4);

        // A body rolled by 90° jumps along its own up axis, not along world y.
        var tilted = Body(kinematic: false, Rotations.Euler(0f, 0f, 90f));
        tilted.Jump(2f);
        Assert.True(Vector3.Distance(tilted.Transform.Up * 2f, tilted.Velocity) < 1e-4f, $"velocity {tilted.Velocity}");
    }
}
