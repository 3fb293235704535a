/*
 * Checks the single mesh that BlobShadowMesh builds for a list of blob shadows. A shadow takes a
 * fixed block of vertices: its centre, a ring of Segments points and, when soft, a second ring
 * that fades to clear. One test checks the geometry and colours of both forms; the other checks
 * through the mesh's change marks that a repeated Write redoes no more than needed.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using static Cordon.Engine.Tests.Rendering.RenderingFixture;

namespace Cordon.Engine.Tests.Rendering;

public sealed class BlobShadowMeshTests
{
    private static List<BlobShadow> Shadows(int count)
    {
        var shadows = new List<BlobShadow>();
        Load(scene =>
        {
            for (int i = 0; i < count; i++)
            {
                var walker = scene.CreateObject($"Walker{i}");
                // Position and radius differ by index, so a block written for the wrong shadow
                // shows up.
                walker.Transform.Position = new Vector3(i * 3f, 0.5f, -i);
                var shadow = walker.AddComponent<BlobShadow>();
                shadow.Radius = 1f + i;
                shadow.Opacity = 0.5f;
                shadows.Add(shadow);
            }
        });
        return shadows;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_shadow_is_a_disc_at_its_object_dark_inside_and_with_a_soft_edge_fading_out(bool soft)
    {
        var shadows = Shadows(2);
        var writer = new BlobShadowMesh();

        writer.Write(shadows, soft);

        var mesh = writer.Mesh;
        // With 20 segments a hard disc has 1 + 20 vertices and a soft one 1 + 20 + 20. The hard
        // disc is a fan of 20 triangles; the soft ring adds two more per segment, hence the factor
        // 3.
        int perShadow = soft ? 41 : 21;
        Assert.Equal(2 * perShadow, mesh.VertexCount);
        Assert.Equal(2 * BlobShadowMesh.Segments * 3 * (soft ? 3 : 1), mesh.IndexCount);
        for (int s = 0; s < 2; s++)
        {
            var centre = shadows[s].Transform.Position + new Vector3(0f, shadows[s].GroundOffset, 0f);
            int v = s * perShadow;
            Assert.Equal(centre, mesh.Vertices[v]);
            // The opacity of 0.5 gives 127.5 of 255, which is cut down to 127.
            Assert.Equal(new Color(0f, 0f, 0f, 127f / 255f), mesh.Colors[v]);
            for (int i = 1; i < perShadow; i++)
            {
                float distance = StableMath.Distance(centre, mesh.Vertices[v + i]);
                bool outer = i > BlobShadowMesh.Segments;
                // For the second shadow, of radius 2, the soft rings lie at 0.9 and 2.
                Assert.Equal(outer ? shadows[s].Radius : soft ? shadows[s].Radius * 0.45f : shadows[s].Radius, distance, 4);
                Assert.Equal(centre.Y, mesh.Vertices[v + i].Y);
                Assert.Equal(outer ? 0f : 127f / 255f, mesh.Colors[v + i].A);
            }
        }
        Assert.All(mesh.Normals.Take(mesh.VertexCount), n => Assert.Equal(Vector3.UnitY, n));
        // Every triangle stays within its own shadow and has an area.
        for (int t = 0; t < mesh.IndexCount; t += 3)
        {
            // Whole division turns a vertex index into its shadow: with 41 per block, indices 41
            // to 81 give 1.
            int shadow = mesh.Triangles[t] / perShadow;
            Assert.All(mesh.Triangles.Skip(t).Take(3), index => Assert.Equal(shadow, index / perShadow));
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            Assert.True(StableMath.Length(StableMath.Cross(b - a, c - a)) > 1e-4f);
        }
    }

    [Fact]
    public void Moving_shadows_rewrite_places_and_colours_only_and_allocate_nothing_and_another_count_rewrites_the_triangles()
    {
        var shadows = Shadows(3);
        var writer = new BlobShadowMesh();
        writer.Write(shadows, soft: true);
        int triangles = writer.Mesh.ChangedAt(MeshParts.Triangles);

        shadows[1].Transform.Position += Vector3.UnitX;
        // Measured after the first Write, which had to make the buffers.
        long before = GC.GetAllocatedBytesForCurrentThread();
        writer.Write(shadows, soft: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(triangles, writer.Mesh.ChangedAt(MeshParts.Triangles));
        Assert.Equal(writer.Mesh.Version, writer.Mesh.ChangedAt(MeshParts.Positions));
        // Vertex 41 is the centre of the second shadow.
        Assert.Equal(shadows[1].Transform.Position + new Vector3(0f, shadows[1].GroundOffset, 0f), writer.Mesh.Vertices[41]);
        writer.Write(shadows.Take(2).ToList(), soft: true);
        Assert.Equal(writer.Mesh.Version, writer.Mesh.ChangedAt(MeshParts.Triangles));
        Assert.Equal(82, writer.Mesh.VertexCount);
    }
}
