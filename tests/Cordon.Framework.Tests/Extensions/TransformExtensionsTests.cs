/*
 * Checks helpers on transforms, scene objects and components: measuring, placing, resetting,
 * sorting, re-parenting and destroying. Each test builds a small hierarchy in the scene of its own
 * runtime, calls a helper and compares world or local values. Parents are often moved or turned
 * first, because world and local results would otherwise be equal and a mix-up would go unseen.
 * Only the removal of destroyed children needs a tick; the other effects are read straight after
 * the call.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Mathematics;
using Cordon.Engine.SceneGraph;
using MVornUtils.ExtensionMethods;

namespace Cordon.Framework.Tests.Extensions;

public class TransformExtensionsTests
{
    /// <summary>
    /// An empty behaviour that serves as a component type which tests can add, look up and destroy.
    /// </summary>
    private sealed class Tracker : Behaviour
    {
    }

    private readonly GameRuntime _runtime = new();

    private Scene Scene => _runtime.Scene;

    /// <summary>
    /// World values pass through parent rotations and offsets, so they are compared within 1e-4 and
    /// not exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Distance_and_direction_between_world_positions()
    {
        var parent = Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        var a = Scene.CreateObject("a", parent);
        a.Transform.LocalPosition = new Vector3(0, 3, 0);
        var b = Scene.CreateObject("b");
        b.Transform.Position = new Vector3(1, 3, 4);

        // The world position of a is (1, 3, 0), which puts b exactly 4 away along z. Using a's
        // local position (0, 3, 0) would give √17 instead.
        Assert.Equal(4f, a.Transform.GetDistanceTo(b.Transform), 5);
        Near(Vector3.UnitZ, a.Transform.GetDirectionTo(b.Transform));
        // The target is 10 units away, yet the result has length 1.
        Near(-Vector3.UnitY, a.Transform.GetDirectionTo(new Vector3(1, -7, 0)));
    }

    /// <summary>
    /// Two equal points have no direction between them, so both overloads throw, and the message
    /// has to name the object.
    /// </summary>
    [Fact]
    public void Direction_to_the_own_position_is_refused()
    {
        var a = Scene.CreateObject("a");
        a.Transform.Position = new Vector3(2, 2, 2);
        var error = Assert.Throws<ArgumentException>(() => a.Transform.GetDirectionTo(new Vector3(2, 2, 2)));
        Assert.Contains("'a'", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => a.Transform.GetDirectionTo(a.Transform));
    }

    [Fact]
    public void AddChildren_keeps_world_placement_in_array_order()
    {
        var parent = Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotations.Yaw(90f);
        var a = Scene.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = Scene.CreateObject("b");
        var c = Scene.CreateObject("c").AddComponent<Tracker>();

        // b is passed before a, against their order of creation, so the child list can match only
        // if the array order is followed. The next call uses the overload that takes components.
        parent.Transform.AddChildren([b, a]);
        parent.Transform.AddChildren(new Component[] { c });

        Assert.Equal([b.Transform, a.Transform, c.Transform], parent.Transform.Children);
        // The parent is shifted and turned, so a's local position must have been recalculated for
        // its world position to stay the same.
        Near(new Vector3(1, 2, 3), a.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetChildPositions_moves_children_to_the_origin_and_grandchildren_only_when_recursive(bool recursive)
    {
        var root = Scene.CreateObject("root");
        root.Transform.Position = new Vector3(1, 1, 1);
        var child = Scene.CreateObject("child", root);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var grandchild = Scene.CreateObject("grandchild", child);
        grandchild.Transform.LocalPosition = new Vector3(0, 3, 0);

        // Children go to the world origin, not to the root at (1, 1, 1). Without recursion the
        // grandchild keeps its local offset and is carried along, from (3, 4, 1) to (0, 3, 0);
        // with recursion it is placed at the origin too.
        root.Transform.ResetChildPositions(recursive);

        Near(new Vector3(1, 1, 1), root.Transform.Position);
        Near(Vector3.Zero, child.Transform.Position);
        Near(recursive ? Vector3.Zero : new Vector3(0, 3, 0), grandchild.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetChildLayers_puts_children_on_the_named_layer_but_not_the_object_itself(bool recursive)
    {
        var root = Scene.CreateObject("root");
        var child = Scene.CreateObject("child", root);
        var grandchild = Scene.CreateObject("grandchild", child);

        // The name "Rope" resolves to layer 8, and new objects are on layer 0, so a layer that was
        // left alone reads 0.
        root.Transform.SetChildLayers("Rope", recursive);

        Assert.Equal(0, root.Layer);
        Assert.Equal(8, child.Layer);
        Assert.Equal(recursive ? 8 : 0, grandchild.Layer);
    }

    [Fact]
    public void SetChildLayers_with_an_unknown_name_is_refused_and_changes_no_layer()
    {
        var root = Scene.CreateObject("root");
        var child = Scene.CreateObject("child", root);
        // Layer 9 is neither the default nor the layer used for "Rope", so any write to the child
        // would show.
        child.Layer = 9;

        var error = Assert.Throws<ArgumentException>(() => root.Transform.SetChildLayers("Nowhere", true));
        Assert.Contains("'Nowhere'", error.Message, StringComparison.Ordinal);
        Assert.Equal(9, child.Layer);
    }

    [Fact]
    public void Axis_setters_touch_one_component_of_world_or_local_values()
    {
        var parent = Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 10, 10);
        var t = Scene.CreateObject("t", parent).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);

        // The world position starts at (11, 12, 13), the parent's (10, 10, 10) plus the local (1,
        // 2, 3). The three additions work on it and give (12, 10, 13.5).
        t.AddX(1);
        t.AddY(-2);
        t.AddZ(0.5f);
        Near(new Vector3(12, 10, 13.5f), t.Position);
        t.SetPositionX(0);
        t.SetPositionY(1);
        t.SetPositionZ(2);
        Near(new Vector3(0, 1, 2), t.Position);
        t.SetLocalPositionX(7);
        t.SetLocalPositionY(8);
        t.SetLocalPositionZ(9);
        Near(new Vector3(7, 8, 9), t.LocalPosition);
        t.SetScaleX(2);
        t.SetScaleY(3);
        t.SetScaleZ(4);
        Assert.Equal(new Vector3(2, 3, 4), t.LocalScale);

        // The angles are set one after another, with checks in between, because each setter has to
        // keep the other two although all three are stored as one rotation. Reading them back
        // involves rounding, hence the tolerance.
        t.SetEulerAnglesY(90);
        Assert.Equal(90f, t.EulerAngles.Y, 3);
        t.SetEulerAnglesX(30);
        Assert.Equal(30f, t.EulerAngles.X, 3);
        Assert.Equal(90f, t.EulerAngles.Y, 3);
        t.SetEulerAnglesZ(10);
        Near(new Vector3(30, 90, 10), t.EulerAngles);
    }

    [Fact]
    public void Resets_chain_and_work_in_world_space()
    {
        var parent = Scene.CreateObject("parent");
        // With the parent moved and turned, zeroing the local values would leave the child at (3,
        // 0, 0) with a yaw of 45°, so the checks below pass only for a reset in world space. The
        // scale is reset as a local value.
        parent.Transform.Position = new Vector3(3, 0, 0);
        parent.Transform.Rotation = Rotations.Yaw(45f);
        var t = Scene.CreateObject("t", parent).Transform;
        t.LocalPosition = new Vector3(1, 1, 1);
        t.LocalRotation = Rotations.Euler(10, 20, 30);
        t.LocalScale = new Vector3(2, 2, 2);

        Assert.Same(t, t.Reset());
        Near(Vector3.Zero, t.Position);
        Assert.True(Rotations.Angle(Quaternion.Identity, t.Rotation) < 0.01f);
        Assert.Equal(Vector3.One, t.LocalScale);

        t.LocalScale = new Vector3(5, 5, 5);
        t.Position = new Vector3(1, 2, 3);
        Assert.Same(t, t.ResetPosRot());
        // ResetPosRot differs from Reset in leaving the scale alone.
        Assert.Equal(new Vector3(5, 5, 5), t.LocalScale);
        Near(Vector3.Zero, t.Position);
    }

    [Fact]
    public void Negated_directions_of_a_transform()
    {
        var t = Scene.CreateObject("t").Transform;
        // After a yaw of 90° the local x axis points along world -z and local forward along +x, so
        // left is +z and backward is -x.
        t.Rotation = Rotations.Yaw(90f);
        Near(-Vector3.UnitY, t.down());
        Near(new Vector3(0, 0, 1), t.left());
        Near(new Vector3(-1, 0, 0), t.backward());
    }

    [Fact]
    public void SortByDistance_orders_nearest_first_and_keeps_ties_in_input_order()
    {
        SceneObject At(string name, float x, float z)
        {
            var o = Scene.CreateObject(name);
            o.Transform.Position = new Vector3(x, 0, z);
            return o;
        }
        var far = At("far", 10, 0);
        var tieA = At("tieA", 0, 3);
        var near = At("near", 1, 0);
        var tieB = At("tieB", -3, 0);

        // The distances are 10, 3, 1 and 3. The two at 3 lie on different axes and have to stay in
        // the order tieA, tieB.
        var sorted = new[] { far, tieA, near, tieB }.SortByDistance(Vector3.Zero);
        Assert.Equal([near, tieA, tieB, far], sorted);
    }

    [Fact]
    public void Component_helpers_see_only_live_components()
    {
        var host = Scene.CreateObject("host");
        var anchor = host.AddComponent<Tracker>();
        Assert.True(anchor.HasComponent<Tracker>());
        Assert.Same(anchor, anchor.GetOrAddComponent<Tracker>());
        Assert.Same(anchor, host.GetOrAddComponent<Tracker>());

        anchor.Destroy();
        // No tick has run since Destroy, so lookups must ignore a destroyed component at once.
        // GetOrAddComponent therefore creates a new one instead of returning the dead one.
        Assert.False(host.HasComponent<Tracker>());
        var fresh = host.GetOrAddComponent<Tracker>();
        Assert.NotSame(anchor, fresh);
        Assert.True(fresh.HasComponent<Tracker>());
        // Adding through a component attaches to that component's object, and a second Tracker on
        // the same object is allowed.
        var added = fresh.AddComponent<Tracker>();
        Assert.Same(host, added.SceneObject);
    }

    [Fact]
    public void DestroyChildrens_destroys_every_direct_child_at_the_end_of_the_frame()
    {
        var parent = Scene.CreateObject("parent");
        var a = Scene.CreateObject("a", parent);
        var b = Scene.CreateObject("b", parent);
        var grandchild = Scene.CreateObject("grandchild", a);

        parent.DestroyChildrens();
        // All three objects, the grandchild included, count as dead right after the call; the
        // child list is checked only after the tick that completes the removal.
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.False(grandchild.IsAlive);
        Assert.True(parent.IsAlive);
        _runtime.Tick(0.02f);
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void MoveChildrens_moves_every_child_in_order_keeping_world_placement()
    {
        var from = Scene.CreateObject("from");
        from.Transform.Position = new Vector3(1, 0, 0);
        var to = Scene.CreateObject("to");
        to.Transform.Position = new Vector3(0, 5, 0);
        var a = Scene.CreateObject("a", from);
        var b = Scene.CreateObject("b", from);
        b.Transform.LocalPosition = new Vector3(0, 0, 2);

        from.MoveChildrens(to);

        Assert.Empty(from.Transform.Children);
        Assert.Equal([a.Transform, b.Transform], to.Transform.Children);
        // b was at (1, 0, 2) through its old parent and must stay there, which means a local
        // position of (1, -5, 2) under the new one.
        Near(new Vector3(1, 0, 2), b.Transform.Position);
    }

    [Fact]
    public void MoveChildrens_under_an_own_descendant_is_refused_before_anything_moves()
    {
        var from = Scene.CreateObject("from");
        var a = Scene.CreateObject("a", from);
        var b = Scene.CreateObject("b", from);
        var inner = Scene.CreateObject("inner", b);

        // Moving b under inner, its own child, would close a loop. Since a comes before b, a check
        // made child by child would already have moved a, so the target has to be tested before
        // the first move.
        Assert.Throws<ArgumentException>(() => from.MoveChildrens(inner));
        Assert.Equal([a.Transform, b.Transform], from.Transform.Children);
    }
}
