/*
 * Checks transforms through a real scene: world placement under a parent, reparenting, Euler
 * conversion and aiming. The scene tests take a fresh runtime from Fixtures, place objects by
 * world or local values, then read back the other kind. Comparisons go through Near or a small
 * tolerance, because rotation arithmetic leaves rounding errors.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Tests.SceneGraph;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var (runtime, _) = Fixtures.Runtime();
        var parent = runtime.Scene.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Yaw(90f);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = runtime.Scene.CreateObject("C", parent);
        // Scale applies first, then rotation, then position: (0,0,1) doubles to (0,0,2), yaw turns
        // it to (2,0,0), and the parent's 10 makes x 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns forward (+z) to +x.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);

        // Setting the world position runs the chain backwards: minus the parent's position leaves
        // (0,4,0), yaw does not touch y, and halving gives (0,2,0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(10, 4, 0), parent.Transform.TransformPoint(child.Transform.LocalPosition));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_moving_the_parent_moves_the_child()
    {
        var (runtime, _) = Fixtures.Runtime();
        var parent = runtime.Scene.CreateObject("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Rotations.Euler(0, 45, 0);
        var child = runtime.Scene.CreateObject("C");
        child.Transform.Position = new Vector3(5, 0, 5);
        child.Transform.SetParent(parent.Transform);

        Near(new Vector3(5, 0, 5), child.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, runtime.Scene.RootObjects);

        // A pure shift of the parent carries over unrotated, so only the child's y changes.
        parent.Transform.Position += new Vector3(0, 10, 0);
        Near(new Vector3(5, 10, 5), child.Transform.Position);

        // The child already hangs under this parent, so the call would close a cycle.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(80f, 120f, 300f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        // Rotations are compared, not angles, since different angle triples can describe the same
        // rotation.
        var back = Rotations.Euler(Rotations.ToEuler(rotation));
        Assert.True(Rotations.Angle(rotation, back) < 0.05f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upright()
    {
        var (runtime, _) = Fixtures.Runtime();
        var eye = runtime.Scene.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0, 10, -10);
        eye.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), eye.Transform.Forward);
        Assert.True(eye.Transform.Up.Y > 0f);
        // A level right axis means the view has no roll.
        Assert.True(MathF.Abs(eye.Transform.Right.Y) < 1e-4f);
    }
}
