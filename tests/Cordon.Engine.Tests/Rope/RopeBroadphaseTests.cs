/*
 * Checks which colliders the rope solver tests in its substeps and which marker its contacts name.
 * RopeScene builds the runtime, the rope and its colliders; Run plays frames, calling back so that
 * a test can move an object. Two views of the solver are compared: Solver.Shapes, the colliders
 * taken into the substeps, and the contacts it reports through an event. A RopeCollider's Index
 * links both to the marker component, and RopeColliderRegistry maps a physics collider back to
 * that index.
 */
using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class RopeBroadphaseTests
{
    /// <summary>
    /// The returned list is live: the handler keeps adding to it on every report, one entry per
    /// contact, so an index can occur many times. Tests clear it to look at later frames only.
    /// </summary>
    private static List<int> ContactIndices(RopeScene rope)
    {
        var indices = new List<int>();
        rope.Solver.ContactsReported += (_, contacts) =>
        {
            foreach (var contact in contacts.Contacts)
            {
                indices.Add(contact.ColliderIndex);
            }
        };
        return indices;
    }

    /// <summary>
    /// Being in Shapes means only that the collider was near enough to be tested; a contact is a
    /// separate matter, seen through ContactIndices.
    /// </summary>
    private static bool InSubsteps(RopeScene rope, RopeCollider collider)
    {
        foreach (var shape in rope.Solver.Shapes)
        {
            if (shape.ColliderIndex == collider.Index)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_far_collider_stays_out_of_the_substeps_and_one_moved_onto_the_rope_is_met_in_that_frame()
    {
        // The rope's ends are at x = -2 and 2 on the line z = 0, so x = 0 is its middle and the
        // post at x = 40 is 38 from the nearer end.
        var rope = RopeScene.Create(new Vector3(-2f, 0.05f, 0f), new Vector3(2f, 0.05f, 0f));
        var near = rope.AddBox("Wall beside the rope", new Vector3(0f, 1f, 1f), new Vector3(1f, 2f, 1f));
        var post = rope.AddCapsule("Post", new Vector3(40f, 1f, 0f), 0.2f, 2f);
        var touched = ContactIndices(rope);

        rope.Run(5);
        Assert.True(InSubsteps(rope, near), "a collider within reach of the rope is tested");
        Assert.False(InSubsteps(rope, post), "a collider 38 units away is still tested in the substeps");

        // Moved onto the rope's middle before the frame: that frame's step already pushes the rope out of it.
        touched.Clear();
        rope.Run(1, _ => post.Transform.Position = new Vector3(0f, 1f, 0.0f));
        Assert.True(InSubsteps(rope, post));
        Assert.Contains(post.Index, touched);
        Assert.True(post.TryGetWorldShape(out var shape));
        foreach (var p in rope.Rope.Positions)
        {
            // Distance is negative inside the shape; the check allows 0.001 of penetration for
            // what the solver leaves over.
            Assert.True(shape.Distance(p, out _) > -1e-3f, $"rope at {p} is inside the post");
        }

        // Gone far again: out of the substeps from the next frame on.
        rope.Run(2, _ => post.Transform.Position = new Vector3(-40f, 1f, 0f));
        Assert.False(InSubsteps(rope, post));
    }

    public enum MarkerSetup
    {
        /// <summary>As a camera man: the marker names a trigger capsule on another object.</summary>
        NamedTriggerOnAnotherObject,

        /// <summary>The marker is added before the collider it will find on its object.</summary>
        ColliderAddedAfterTheMarker,
    }

    [Theory]
    [InlineData(MarkerSetup.NamedTriggerOnAnotherObject)]
    [InlineData(MarkerSetup.ColliderAddedAfterTheMarker)]
    public void Contacts_name_the_marker_of_the_collider_the_tree_query_found(MarkerSetup setup)
    {
        var rope = RopeScene.Create(new Vector3(-2f, 0.05f, 0f), new Vector3(2f, 0.05f, 0f));
        var registry = RopeColliderRegistry.Of(rope.Runtime);
        var root = rope.Runtime.Scene.CreateObject("Camera man");
        root.Transform.Position = new Vector3(0f, 0f, 0.2f);
        RopeCollider marker;
        CapsuleCollider body;
        // Both branches put the same capsule at (0, 1, 0.2), once through the child's position and
        // once through Center. Its radius of 0.4 reaches across the rope's line at z = 0, so only
        // the way the marker finds its collider differs.
        if (setup == MarkerSetup.NamedTriggerOnAnotherObject)
        {
            var child = rope.Runtime.Scene.CreateObject("Body", root);
            child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            body = child.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2f, IsTrigger = true });
            marker = root.AddComponent(new RopeCollider { Collider = body });
        }
        else
        {
            marker = root.AddComponent<RopeCollider>();
            body = root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 2f, Center = new Vector3(0f, 1f, 0f) });
        }
        var touched = ContactIndices(rope);

        rope.Run(3);

        // The query finds the physics collider, not the marker, so contacts can carry the right
        // index only if the registry maps one to the other.
        Assert.Equal(marker.Index, registry.IndexOf(body));
        Assert.Contains(marker.Index, touched);
        Assert.All(touched, index => Assert.Equal(marker.Index, index));

        // Pointed at another collider far away, the marker no longer stands for the body.
        var elsewhere = rope.Runtime.Scene.CreateObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(30f, 1f, 0f);
        marker.Collider = elsewhere.AddComponent(new SphereCollider { Radius = 0.5f });
        // The mapping must be gone at once, before another frame runs. The body still stands on
        // the rope, so the empty list below shows that a collider without a marker is ignored.
        Assert.Equal(-1, registry.IndexOf(body));
        touched.Clear();
        rope.Run(2);
        Assert.Empty(touched);
    }

    [Fact]
    public void A_mesh_collider_is_met_where_the_physics_world_has_it_after_a_move()
    {
        var rope = RopeScene.Create(new Vector3(-2f, 0.05f, 0f), new Vector3(2f, 0.05f, 0f));
        var block = rope.Runtime.Scene.CreateObject("Block");
        block.Transform.Position = new Vector3(0f, 0.5f, 20f);
        var mesh = new Mesh("Block");
        // A unit cube about the origin: 8 corners and 12 triangles, two to a face. With the block
        // at y = 0.5 its underside lies at y = 0.
        mesh.Set(
            [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)],
            [0, 3, 2, 0, 2, 1, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5]);
        var collider = block.AddComponent(new MeshCollider { SharedMesh = mesh });
        var marker = block.AddComponent<RopeCollider>();
        var touched = ContactIndices(rope);
        rope.Run(3);
        Assert.Empty(touched);

        // Brought down over the rope's middle: the rope is pushed out of the cube's side, never left inside it.
        rope.Run(20, f => block.Transform.Position = new Vector3(0f, 0.5f, MathF.Max(0f, 1f - (f * 0.05f))));

        // The callback lowers the block's z by 0.05 a frame: at f = 10 it is 0.5, which puts the
        // cube's near face on the line z = 0 between the rope's ends.
        Assert.Contains(marker.Index, touched);
        Assert.True(marker.TryGetWorldShape(out var shape));
        // Exact equality shows that the rope's shape has followed the moved collider; a stale
        // shape would still have its bounds near z = 20.
        Assert.Equal(collider.BoundsMin, shape.BoundsMin);
        Assert.Equal(collider.BoundsMax, shape.BoundsMax);
        foreach (var p in rope.Rope.Positions)
        {
            Assert.True(shape.Distance(p, out _) > -1e-3f, $"rope at {p} is inside the block");
        }
    }
}
