/*
 * Checks what the solver reports to its listeners, how it treats a failing one, and how the rope's
 * length and mesh follow the simulation. The contact tests subscribe to ContactsReported and
 * StepEnded, run frames of one fixed step each, and examine what the handlers collected. The mesh
 * test instead holds on to the mesh and its vertex array across a run, to see that both are
 * reused.
 */
using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class RopeSolverTests
{
    [Fact]
    public void Contacts_carry_the_registry_index_and_a_negative_distance_and_come_before_the_end_of_step()
    {
        var rope = RopeScene.Create(new Vector3(-2f, 0.05f, 0f), new Vector3(2f, 0.05f, 0f));
        // Added before the post and out of the rope's reach, so an index that counted only touched
        // colliders would not match the post's.
        var far = rope.AddBox("Far wall", new Vector3(50f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var post = rope.AddCapsule("Camera man", new Vector3(0f, 1f, 1f), 0.4f, 2f, tag: "Camera");
        Assert.NotEqual(far.Index, post.Index);
        // Both handlers append to this one list, which is how their relative order becomes
        // visible.
        var order = new List<string>();
        var touching = new List<RopeContact>();
        rope.Solver.ContactsReported += (solver, contacts) =>
        {
            order.Add($"contacts {contacts.Count}");
            foreach (var contact in contacts.Contacts)
            {
                touching.Add(contact);
            }
        };
        rope.Solver.StepEnded += _ => order.Add("end");

        rope.Run(3);
        // The contact event is raised even for a step with no contacts, once per step and before
        // that step's end.
        Assert.Equal(["contacts 0", "end", "contacts 0", "end", "contacts 0", "end"], order);

        // The camera man walks into the rope's middle.
        rope.Run(40, f => post.Transform.Position += new Vector3(0f, 0f, -0.05f));

        // Forty moves of 0.05 carry the post from z 1 to z −1, across the rope's line at z 0.
        Assert.NotEmpty(touching);
        Assert.All(touching, c => Assert.Equal(post.Index, c.ColliderIndex));
        // A contact's index can be looked up in the runtime's registry to get back the very
        // collider component.
        Assert.Same(post, RopeColliderRegistry.Of(rope.Runtime)[touching[0].ColliderIndex]);
        Assert.Contains(touching, c => c.Distance < 0f);
        Assert.All(touching, c => Assert.True(c.Distance < rope.Solver.ContactDistance));
        // The post arrives from +z, so the rope is on its −z side throughout.
        Assert.All(touching, c => Assert.True(c.Normal.Z < 0f, $"normal {c.Normal} should point out of the camera man towards -z"));
        // Entries come in pairs; an unpaired last one would fail by reading past the list.
        for (int i = 0; i < order.Count; i += 2)
        {
            Assert.StartsWith("contacts", order[i]);
            Assert.Equal("end", order[i + 1]);
        }
    }

    /// <summary>
    /// The gaps of 0.09 and 0.11 lie on either side of the solver's contact distance, which is left
    /// at its default here, so a change of that default can break these cases.
    /// </summary>
    [Theory]
    [InlineData(true, 0.09f, true)]
    [InlineData(true, 0.11f, false)]
    [InlineData(false, 0.09f, true)]
    [InlineData(false, 0.11f, false)]
    public void A_collider_beside_the_rope_is_reported_exactly_while_its_surface_is_within_the_contact_distance(bool box, float gap, bool reported)
    {
        // A straight rope on the ground along x; the collider's face towards it lies gap beyond the rope's surface.
        var rope = RopeScene.Create(new Vector3(-1f, 0.05f, 0f), new Vector3(1f, 0.05f, 0f));
        float face = rope.Rope.Radius + gap;
        // Each centre is set back from the face by the collider's half depth: 0.5 for a box 1
        // deep, 0.03 for a capsule of that radius.
        var collider = box
            ? rope.AddBox("Wall", new Vector3(0f, 1f, face + 0.5f), new Vector3(4f, 2f, 1f))
            : rope.AddCapsule("Post", new Vector3(0f, 1f, face + 0.03f), 0.03f, 2f);
        var distances = new List<float>();
        rope.Solver.ContactsReported += (_, step) =>
        {
            foreach (var contact in step.Contacts)
            {
                Assert.Equal(collider.Index, contact.ColliderIndex);
                distances.Add(contact.Distance);
            }
        };

        rope.Run(5);

        Assert.Equal(reported, distances.Count > 0);
        // The distance is measured from the rope's surface, not its centre line, so it equals the
        // gap. Where no contact is expected the list is empty and this passes trivially.
        Assert.All(distances, d => Assert.InRange(d, gap - 1e-4f, gap + 1e-4f));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_end_of_step_still_comes()
    {
        var rope = RopeScene.Create(new Vector3(-1f, 0.05f, 0f), new Vector3(1f, 0.05f, 0f));
        var sink = new Cordon.Engine.Diagnostics.MemoryLogSink();
        rope.Runtime.Log.AddSink(sink);
        int ends = 0;
        rope.Solver.ContactsReported += (_, _) => throw new InvalidOperationException("handler broke");
        rope.Solver.StepEnded += _ => ends++;

        rope.Run(2);

        // The exception must not escape the tick: both steps still reach their end, and its
        // message appears in the log.
        Assert.Equal(2, ends);
        Assert.Contains(sink.Entries, e => e.Text.Contains("handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Current_length_is_zero_outside_a_solver_and_the_sum_of_the_segments_inside()
    {
        var rope = RopeScene.Create(new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.05f, 0f), length: 3f);
        Assert.Equal(3f, rope.Rope.RestLength, 4);
        Assert.Equal(3f, rope.Rope.CalculateLength(), 3);

        rope.Rope.SceneObject.SetActive(false);
        // Deactivating the object takes the rope out of its solver, and the length then reads zero
        // instead of the last value.
        Assert.Null(rope.Rope.Solver);
        Assert.Equal(0f, rope.Rope.CalculateLength());
    }

    [Fact]
    public void The_rope_mesh_is_the_same_object_updated_in_place()
    {
        var rope = RopeScene.Create(new Vector3(-1f, 2f, 0f), new Vector3(1f, 2f, 0f), length: 2.5f,
            beforeRope: o =>
            {
                // Replaces the pose given by the scene with an unrotated one at height 1, so local
                // and world positions differ only by that height.
                o.Transform.Position = new Vector3(0f, 1f, 0f);
                o.Transform.Rotation = Quaternion.Identity;
            });
        var renderer = rope.Rope.SceneObject.AddComponent(new RopeRenderer { TubeRadius = 0.05f, Sides = 6 });
        var filter = rope.Rope.GetComponent<MeshFilter>()!;
        var mesh = filter.Mesh!;
        Assert.Same(renderer.Mesh, mesh);
        var vertices = mesh.Vertices;
        int version = mesh.Version;
        // Ring k starts at vertex k × 6, so this is the first vertex round the middle particle;
        // for 26 particles that is particle 13, vertex 78. Vector3 is a value, so the copy keeps
        // the position from before the run.
        var before = mesh.Vertices[(rope.Rope.ParticleCount / 2) * 6];

        rope.Run(20);

        Assert.Same(mesh, filter.Mesh);
        Assert.Same(vertices, mesh.Vertices);
        Assert.True(mesh.Version > version);
        Assert.Equal(rope.Rope.ParticleCount * 6, mesh.VertexCount);
        // Each segment has six sides of two triangles, hence 6 × 6 indices.
        Assert.Equal((rope.Rope.ParticleCount - 1) * 6 * 6, mesh.IndexCount);
        // The sagging middle moved down; vertices are in the rope object's local space (1 below world).
        var middle = rope.Rope.GetPosition(rope.Rope.ParticleCount / 2);
        var after = mesh.Vertices[(rope.Rope.ParticleCount / 2) * 6];
        Assert.True(after.Y < before.Y - 0.05f);
        // Adding the object's height brings the vertex back to world space, where it must lie one
        // tube radius from its particle.
        Assert.True(MathF.Abs(Vector3.Distance(after + new Vector3(0f, 1f, 0f), middle) - 0.05f) < 1e-3f);
        // Triangles face outwards: (b − a) × (c − a) points away from the rope's axis.
        for (int i = 0; i < 6 * 6; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            // One point on the axis serves for all triangles of the first segment, since sliding
            // along the axis hardly changes the product with a normal perpendicular to it.
            var axisPoint = rope.Rope.GetPosition(0) - new Vector3(0f, 1f, 0f);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - axisPoint) > 0f);
        }
    }
}
