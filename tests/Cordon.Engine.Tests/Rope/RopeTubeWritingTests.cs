using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

/// <summary>
/// The tubes as a reader finds them, frame after frame, against a tube worked out vertex by vertex from the particles
/// taken at the end of that frame: the same bits, whether the tube is written straight away or only when it is read.
/// </summary>
public class RopeTubeWritingTests
{
    /// <summary>
    /// A tube built one vertex at a time: a frame carried along the rope without twisting, and around each particle a
    /// ring at angle 2π j / sides, taken into the object's frame.
    /// </summary>
    private static (Vector3[] Vertices, Vector3[] Normals) VertexByVertex(ReadOnlySpan<Vector3> positions, int sides, float radius, Matrix4x4 toLocal, Quaternion toLocalRotation)
    {
        var vertices = new Vector3[positions.Length * sides];
        var normals = new Vector3[positions.Length * sides];
        var normal = Vector3.Zero;
        for (int i = 0; i < positions.Length; i++)
        {
            var delta = positions[Math.Min(i + 1, positions.Length - 1)] - positions[Math.Max(i - 1, 0)];
            float length = StableMath.Length(delta);
            var tangent = length > 1e-9f ? delta / length : Vector3.UnitX;
            var projected = normal - (tangent * StableMath.Dot(normal, tangent));
            if (StableMath.LengthSquared(projected) < 1e-8f)
            {
                projected = MathF.Abs(tangent.Y) < 0.9f ? StableMath.Cross(tangent, Vector3.UnitY) : StableMath.Cross(tangent, Vector3.UnitX);
            }
            normal = StableMath.Normalize(projected);
            var binormal = StableMath.Cross(tangent, normal);
            for (int j = 0; j < sides; j++)
            {
                float angle = MathF.Tau * j / sides;
                var radial = (normal * MathF.Cos(angle)) + (binormal * MathF.Sin(angle));
                var vertex = positions[i] + (radial * radius);
                vertices[(i * sides) + j] = toLocal.IsIdentity ? vertex : StableMath.TransformPoint(vertex, toLocal);
                normals[(i * sides) + j] = toLocalRotation.IsIdentity ? radial : StableMath.Rotate(toLocalRotation, radial);
            }
        }
        return (vertices, normals);
    }

    private static void AssertShows(Mesh mesh, ReadOnlySpan<Vector3> positions, int sides, float radius, RopeRenderer renderer, string what)
    {
        var (vertices, normals) = VertexByVertex(positions, sides, radius, renderer.Transform.WorldToLocal, Quaternion.Conjugate(renderer.Transform.Rotation));
        Assert.Equal(vertices.Length, mesh.VertexCount);
        for (int v = 0; v < vertices.Length; v++)
        {
            // Bit for bit: the shape is what colliders are built from.
            if (vertices[v] != mesh.Vertices[v] || normals[v] != mesh.Normals[v])
            {
                Assert.Fail($"{what}: vertex {v} is {mesh.Vertices[v]} / {mesh.Normals[v]}, worked out one by one {vertices[v]} / {normals[v]}");
            }
        }
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(8, false)]
    [InlineData(3, true)]
    [InlineData(12, true)]
    [InlineData(16, true)]
    [InlineData(64, false)]
    public void Both_tubes_hold_the_rings_worked_out_vertex_by_vertex_at_every_frame(int sides, bool worldFrame)
    {
        var scene = RopeScene.Create(
            new Vector3(-1f, 2f, 0.5f),
            new Vector3(1.5f, 2.2f, -0.3f),
            length: 3.4f,
            beforeRope: o =>
            {
                if (worldFrame)
                {
                    o.Transform.Position = Vector3.Zero;
                    o.Transform.Rotation = Quaternion.Identity;
                }
            });
        var cursor = scene.Rope.SceneObject.AddComponent(new RopeCursor { End = RopeEnd.Start, Margin = 1 });
        const float Radius = 0.07f;
        var renderer = scene.Rope.SceneObject.AddComponent(new RopeRenderer { TubeRadius = Radius, Sides = sides });
        var filter = scene.Rope.GetComponent<MeshFilter>()!;
        var drawn = new Vector3[scene.Rope.PoolSize];
        (int Count, int TrianglesAt) lastRead = (-1, -1);
        for (int frame = 0; frame < 60; frame++)
        {
            // An uneven frame time, so that the drawn tube lies between steps; the holder moves; the rope pays out and reels in.
            float dt = frame % 3 == 0 ? 0.013f : 0.017f;
            scene.End.Position += new Vector3(0.02f, MathF.Sin(frame * 0.3f) * 0.05f, 0.01f);
            cursor.ChangeLength(3.4f + (MathF.Sin(frame * 0.15f) * 0.6f));
            scene.Run(1, dt: dt);

            var positions = scene.Rope.Positions.ToArray();
            int count = scene.Rope.ParticleCount;
            scene.Rope.GetDrawnPositions(drawn, scene.Runtime.Time.FixedStepFraction);
            // Read through the filter on odd frames, through the renderer on even ones; some frames read nothing.
            if (frame % 4 == 3)
            {
                continue;
            }
            var shape = frame % 2 == 0 ? renderer.Mesh : filter.Mesh!;
            var drawMesh = frame % 2 == 0 ? renderer.DrawMesh : filter.DrawMesh!;
            AssertShows(shape, positions, sides, Radius, renderer, $"shape at frame {frame}");
            AssertShows(drawMesh, drawn.AsSpan(0, count), sides, Radius, renderer, $"drawn tube at frame {frame}");
            // The triangles are marked changed only when the rope's particles came or went since the last read.
            int trianglesAt = drawMesh.ChangedAt(MeshParts.Triangles);
            Assert.Equal(count != lastRead.Count, trianglesAt != lastRead.TrianglesAt);
            Assert.Equal(drawMesh.Version, drawMesh.ChangedAt(MeshParts.Positions | MeshParts.Normals));
            lastRead = (count, trianglesAt);
        }
    }

    [Fact]
    public void A_tube_is_written_when_read_and_shows_the_end_of_the_last_frame_whatever_moved_since()
    {
        var scene = RopeScene.Create(new Vector3(-1f, 2f, 0f), new Vector3(1.5f, 2f, 0f), length: 3f);
        var renderer = scene.Rope.SceneObject.AddComponent(new RopeRenderer { TubeRadius = 0.05f, Sides = 6 });
        var shape = renderer.Mesh;
        var drawMesh = renderer.DrawMesh;
        int shapeVersion = shape.Version;
        int drawnVersion = drawMesh.Version;

        scene.Run(10);
        // Nobody read them: neither was written.
        Assert.Equal(shapeVersion, shape.Version);
        Assert.Equal(drawnVersion, drawMesh.Version);
        var atFrameEnd = scene.Rope.Positions.ToArray();

        // The rope moves after the frame (as a step of the next one would) before the shape is read.
        int middle = atFrameEnd.Length / 2;
        scene.Rope.SetPosition(middle, atFrameEnd[middle] + new Vector3(0f, 1f, 0f));
        Assert.Same(shape, renderer.Mesh);
        Assert.True(shape.Version > shapeVersion);
        AssertShows(shape, atFrameEnd, 6, 0.05f, renderer, "shape read after the rope moved");
        Assert.Equal(drawnVersion, drawMesh.Version);
        Assert.Same(drawMesh, scene.Rope.GetComponent<MeshFilter>()!.DrawMesh);
        Assert.True(drawMesh.Version > drawnVersion);

        // Read again with nothing new taken: nothing is written again.
        int readVersion = shape.Version;
        Assert.Same(shape, renderer.Mesh);
        Assert.Equal(readVersion, shape.Version);
    }

    [Fact]
    public void A_destroyed_renderer_leaves_its_last_frame_in_the_filter_and_no_writer_behind()
    {
        var scene = RopeScene.Create(new Vector3(-1f, 2f, 0f), new Vector3(1.5f, 2f, 0f), length: 3f);
        var renderer = scene.Rope.SceneObject.AddComponent(new RopeRenderer { TubeRadius = 0.05f, Sides = 6 });
        var filter = scene.Rope.GetComponent<MeshFilter>()!;
        var shape = renderer.Mesh;
        scene.Run(5);
        var atFrameEnd = scene.Rope.Positions.ToArray();
        renderer.Destroy();
        scene.Run(1);

        Assert.Null(filter.BeforeRead);
        Assert.Same(shape, filter.Mesh);
        // Written from the frame it last saw, not later.
        var frame = scene.Rope.Transform;
        var (vertices, _) = VertexByVertex(atFrameEnd, 6, 0.05f, frame.WorldToLocal, Quaternion.Conjugate(frame.Rotation));
        Assert.Equal(vertices, shape.Vertices.AsSpan(0, shape.VertexCount).ToArray());
    }
}
