/*
 * Compares the meshes a RopeRenderer writes with triangle lists rebuilt from the rope's own
 * particles and broken segments. Both tests change the length through a cursor, run three frames,
 * and tear the rope at one chosen step. The first checks Mesh, which has a ring at every particle,
 * and writes it again in a moved frame; the second checks DrawMesh, which may skip rings, by
 * working out which particle each ring surrounds.
 */
using System.Numerics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

/// <summary>The tube mesh as the rope pays out, reels in and tears, in the world's frame and in a moved one.</summary>
public class RopeTubeTests
{
    /// <summary>
    /// Given to the renderer and used by ExpectedTriangles, so the two agree on the ring size.
    /// </summary>
    private const int Sides = 8;

    /// <summary>The triangle list the tube must hold for the rope's current particles and broken segments.</summary>
    private static List<int> ExpectedTriangles(RopeActor rope)
    {
        var expected = new List<int>();
        for (int k = 0; k < rope.ParticleCount - 1; k++)
        {
            if (!rope.IsSegmentIntact(k))
            {
                // A broken segment adds no triangles, but vertex numbers still follow k, so the
                // rings after it keep their places.
                continue;
            }
            for (int j = 0; j < Sides; j++)
            {
                int a = (k * Sides) + j;
                // The modulo closes the ring: for k 1 and j 7, a is 15 and b wraps to 8, giving
                // triangles 15, 8, 23 and 8, 16, 23.
                int b = (k * Sides) + ((j + 1) % Sides);
                expected.AddRange([a, b, a + Sides, b, b + Sides, a + Sides]);
            }
        }
        return expected;
    }

    [Fact]
    public void The_triangles_follow_every_length_change_and_tear_and_the_rings_are_the_same_in_a_moved_frame()
    {
        var scene = RopeScene.Create(
            new Vector3(0f, 1f, 0f),
            new Vector3(4f, 1f, 0f),
            length: 5f,
            beforeRope: o =>
            {
                // With the frame at the origin and unturned, local vertices are world positions,
                // which the copy taken in the loop relies on.
                o.Transform.Position = Vector3.Zero;
                o.Transform.Rotation = Quaternion.Identity;
            });
        var cursor = scene.Rope.SceneObject.AddComponent(new RopeCursor { End = RopeEnd.Start, Margin = 1 });
        var renderer = scene.Rope.SceneObject.AddComponent(new RopeRenderer { TubeRadius = 0.05f, Sides = Sides });
        var frame = scene.Rope.Transform;
        var offset = new Vector3(3f, 0f, -2f);
        // Paying out, reeling in, paying out again, a tear, then more length changes after it.
        float[] lengths = [5.3f, 5.9f, 6.35f, 6.35f, 5.05f, 4.4f, 4.4f, 7f, 7.2f, 6.1f];
        for (int step = 0; step < lengths.Length; step++)
        {
            // The repeated 6.35 and 4.4 cover a request that changes nothing, both after paying
            // out and after reeling in.
            cursor.ChangeLength(lengths[step]);
            if (step == 7)
            {
                scene.Rope.TearingEnabled = true;
                scene.Rope.TearResistance = 0f;
            }
            scene.Run(3);
            // Switched off after each run, so tearing is possible only during the three frames of
            // step 7; later steps change the length of an already torn rope.
            scene.Rope.TearingEnabled = false;
            // Read afresh: the tube is written when it is read.
            var mesh = renderer.Mesh;

            Assert.Equal(scene.Rope.ParticleCount * Sides, mesh.VertexCount);
            // Only the first IndexCount entries are compared, so the check does not depend on the
            // array's own length.
            Assert.Equal(ExpectedTriangles(scene.Rope), mesh.Triangles.AsSpan(0, mesh.IndexCount).ToArray());
            Assert.Equal(step >= 7, scene.Rope.IsTorn);

            // The tube in the world's frame, then written again in a frame moved and turned away from it.
            var world = mesh.Vertices.AsSpan(0, mesh.VertexCount).ToArray();
            var normals = mesh.Normals.AsSpan(0, mesh.VertexCount).ToArray();
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            frame.Position = offset;
            frame.Rotation = turn;
            // No step runs between the two writes, so the particles stand still and only the frame
            // differs. The vertices are then read through the same mesh variable, which relies on
            // the update being made in place.
            renderer.UpdateMesh();
            for (int i = 0; i < world.Length; i++)
            {
                // Integer division finds the particle a vertex belongs to: vertex 19 lies in ring
                // 2.
                var particle = scene.Rope.GetPosition(i / Sides);
                Assert.Equal(0.05f, Vector3.Distance(world[i], particle), 4);
                Assert.Equal(1f, normals[i].Length(), 4);
                Assert.True(Vector3.Distance(frame.TransformPoint(mesh.Vertices[i]), world[i]) < 1e-4f, $"vertex {i} at step {step}");
                // Normals are directions, so only the turn applies to them and not the offset.
                Assert.True(Vector3.Distance(Vector3.Transform(mesh.Normals[i], turn), normals[i]) < 1e-4f, $"normal {i} at step {step}");
            }
            Assert.Equal(ExpectedTriangles(scene.Rope), mesh.Triangles.AsSpan(0, mesh.IndexCount).ToArray());
            // The frame must be back at the origin before the next step, or its world copy would
            // hold local positions.
            frame.Position = Vector3.Zero;
            frame.Rotation = Quaternion.Identity;
            renderer.UpdateMesh();
        }
    }

    [Fact]
    public void The_drawn_tube_leaves_out_rings_where_the_rope_runs_straight_within_its_tolerance_and_keeps_both_sides_of_a_tear()
    {
        // Different from Sides, so a mix-up of the drawn tube and the full one shows in the
        // counts.
        const int DrawnSides = 6;
        const float Tolerance = 0.01f;
        var scene = RopeScene.Create(new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 0f), length: 5f);
        var cursor = scene.Rope.SceneObject.AddComponent(new RopeCursor { End = RopeEnd.Start, Margin = 1 });
        var renderer = scene.Rope.SceneObject.AddComponent(new RopeRenderer { TubeRadius = 0.05f, Sides = Sides, DrawnSides = DrawnSides, DrawTolerance = Tolerance });
        var frame = scene.Rope.Transform;
        // Sized to the pool so it fits the rope at any length; only the first count entries belong
        // to the current step.
        var drawn = new Vector3[scene.Rope.PoolSize];
        float[] lengths = [4.2f, 5.3f, 6.1f, 6.1f, 4.4f, 5.6f];
        bool leftOut = false;
        for (int step = 0; step < lengths.Length; step++)
        {
            cursor.ChangeLength(lengths[step]);
            if (step == 3)
            {
                scene.Rope.TearingEnabled = true;
                scene.Rope.TearResistance = 0f;
            }
            scene.Run(3);
            scene.Rope.TearingEnabled = false;
            int count = scene.Rope.ParticleCount;
            // The drawn tube is compared with the positions for the current fraction of a fixed
            // step, not with GetPosition.
            scene.Rope.GetDrawnPositions(drawn, scene.Runtime.Time.FixedStepFraction);
            var mesh = renderer.DrawMesh;

            // Each ring sits round a particle (its vertices average to the centre), in order, from the first to the last.
            Assert.Equal(0, mesh.VertexCount % DrawnSides);
            var kept = new List<int>();
            int from = 0;
            for (int ring = 0; ring < mesh.VertexCount / DrawnSides; ring++)
            {
                var centre = Vector3.Zero;
                for (int j = 0; j < DrawnSides; j++)
                {
                    centre += frame.TransformPoint(mesh.Vertices[(ring * DrawnSides) + j]) / DrawnSides;
                }
                // Searching from just after the last match forces the rings into rising particle
                // order with none used twice. After a match at particle 4 the search starts at 5,
                // and −1 means that no later particle fits.
                int particle = Array.FindIndex(drawn, from, count - from, p => Vector3.Distance(p, centre) < 1e-4f);
                Assert.True(particle >= 0, $"step {step}: ring {ring} at {centre} is round no particle after {from}");
                kept.Add(particle);
                from = particle + 1;
            }
            Assert.Equal(0, kept[0]);
            Assert.Equal(count - 1, kept[^1]);
            // Gathered over all steps, because a single step may rightly keep every ring; one that
            // skips some is enough.
            leftOut |= kept.Count < count;

            var expected = new List<int>();
            for (int r = 0; r + 1 < kept.Count; r++)
            {
                int a = kept[r];
                int b = kept[r + 1];
                // Looking at the first segment is enough here: if it is broken the span must be
                // that segment alone, and if it is whole the loop below checks the rest.
                bool whole = scene.Rope.IsSegmentIntact(a);
                if (!whole)
                {
                    // A broken segment is never drawn over: it is the whole span between two rings.
                    Assert.Equal(a + 1, b);
                    continue;
                }
                Assert.True(b - a <= 16, $"step {step}: a span of {b - a} segments");
                for (int i = a + 1; i < b; i++)
                {
                    // Each skipped particle checks the segments on both sides of it, which
                    // together cover the span from a to b.
                    Assert.True(scene.Rope.IsSegmentIntact(i - 1) && scene.Rope.IsSegmentIntact(i), $"step {step}: the span {a}–{b} crosses a broken segment");
                    // The extra 1e-5 allows for rounding on top of the renderer's tolerance.
                    Assert.True(DistanceToSegment(drawn[i], drawn[a], drawn[b]) <= Tolerance + 1e-5f, $"step {step}: particle {i} strays from the span {a}–{b}");
                }
                for (int j = 0; j < DrawnSides; j++)
                {
                    // Vertices are numbered by kept ring, not by particle: if particles 0, 4 and 9
                    // are kept, the ring round particle 4 is ring 1 and starts at vertex 6.
                    int v = (r * DrawnSides) + j;
                    int w = (r * DrawnSides) + ((j + 1) % DrawnSides);
                    expected.AddRange([v, w, v + DrawnSides, w, w + DrawnSides, v + DrawnSides]);
                }
            }
            Assert.Equal(expected, mesh.Triangles.AsSpan(0, mesh.IndexCount).ToArray());
            Assert.Equal(step >= 3, scene.Rope.IsTorn);
            // The shape keeps a ring of its own sides at every particle.
            Assert.Equal(count * Sides, renderer.Mesh.VertexCount);
        }
        Assert.True(leftOut, "the drawn tube kept every ring of a rope that runs straight");
    }

    private static float DistanceToSegment(Vector3 point, Vector3 start, Vector3 end)
    {
        var line = end - start;
        // Clamping keeps the nearest point on the segment: from (0,0,0) to (2,0,0), a point at
        // (3,0,0) gives 6 / 4 = 1.5, cut to 1, and a distance of 1. A segment of almost no length
        // is treated as its start point, which avoids dividing by zero.
        float along = line.LengthSquared() > 1e-12f ? Math.Clamp(Vector3.Dot(point - start, line) / line.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(point, start + (line * along));
    }
}
