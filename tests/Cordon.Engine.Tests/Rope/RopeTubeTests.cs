using System.Numerics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

/// <summary>The tube mesh as the rope pays out, reels in and tears, in the world's frame and in a moved one.</summary>
public class RopeTubeTests
{
    private const int Sides = 8;

    /// <summary>The triangle list the tube must hold for the rope's current particles and broken segments.</summary>
    private static List<int> ExpectedTriangles(RopeActor rope)
    {
        var expected = new List<int>();
        for (int k = 0; k < rope.ParticleCount - 1; k++)
        {
            if (!rope.IsSegmentIntact(k))
            {
                continue;
            }
            for (int j = 0; j < Sides; j++)
            {
                int a = (k * Sides) + j;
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
            cursor.ChangeLength(lengths[step]);
            if (step == 7)
            {
                scene.Rope.TearingEnabled = true;
                scene.Rope.TearResistance = 0f;
            }
            scene.Run(3);
            scene.Rope.TearingEnabled = false;
            // Read afresh: the tube is written when it is read.
            var mesh = renderer.Mesh;

            Assert.Equal(scene.Rope.ParticleCount * Sides, mesh.VertexCount);
            Assert.Equal(ExpectedTriangles(scene.Rope), mesh.Triangles.AsSpan(0, mesh.IndexCount).ToArray());
            Assert.Equal(step >= 7, scene.Rope.IsTorn);

            // The tube in the world's frame, then written again in a frame moved and turned away from it.
            var world = mesh.Vertices.AsSpan(0, mesh.VertexCount).ToArray();
            var normals = mesh.Normals.AsSpan(0, mesh.VertexCount).ToArray();
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            frame.Position = offset;
            frame.Rotation = turn;
            renderer.UpdateMesh();
            for (int i = 0; i < world.Length; i++)
            {
                var particle = scene.Rope.GetPosition(i / Sides);
                Assert.Equal(0.05f, Vector3.Distance(world[i], particle), 4);
                Assert.Equal(1f, normals[i].Length(), 4);
                Assert.True(Vector3.Distance(frame.TransformPoint(mesh.Vertices[i]), world[i]) < 1e-4f, $"vertex {i} at step {step}");
                Assert.True(Vector3.Distance(Vector3.Transform(mesh.Normals[i], turn), normals[i]) < 1e-4f, $"normal {i} at step {step}");
            }
            Assert.Equal(ExpectedTriangles(scene.Rope), mesh.Triangles.AsSpan(0, mesh.IndexCount).ToArray());
            frame.Position = Vector3.Zero;
            frame.Rotation = Quaternion.Identity;
            renderer.UpdateMesh();
        }
    }
}
