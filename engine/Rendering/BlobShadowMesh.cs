using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Every blob shadow of a view as one world-space mesh, so that the window draws them in one call: each a fan of
/// <see cref="Segments"/> triangles around its centre in its colour at <see cref="BlobShadow.Opacity"/>, and, when
/// soft, a ring of twice as many around it fading to nothing at <see cref="BlobShadow.Radius"/> (the solid core then
/// reaches 0.45 of it). Vertex colours are black with the shadow's darkness as alpha; normals point up. The mesh is
/// reused from frame to frame: its triangles are written again only when the number of shadows or their kind changes.
/// </summary>
public sealed class BlobShadowMesh
{
    /// <summary>Triangles of a shadow's fan (and of each half of its soft ring).</summary>
    public const int Segments = 20;

    private const float SoftCore = 0.45f;

    private readonly Mesh _mesh = new("Blob shadows");
    private readonly Vector3[] _directions = new Vector3[Segments + 1];
    private int _shadows = -1;
    private bool _soft;

    public BlobShadowMesh()
    {
        for (int i = 0; i <= Segments; i++)
        {
            float angle = MathF.Tau * i / Segments;
            _directions[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
    }

    /// <summary>The mesh of the last <see cref="Write"/>.</summary>
    public Mesh Mesh => _mesh;

    /// <summary>Writes <paramref name="shadows"/> (soft-edged when <paramref name="soft"/>) into <see cref="Mesh"/>.</summary>
    public void Write(IReadOnlyList<BlobShadow> shadows, bool soft)
    {
        ArgumentNullException.ThrowIfNull(shadows);
        int perShadow = VerticesPerShadow(soft);
        int vertices = shadows.Count * perShadow;
        int indices = shadows.Count * Segments * 3 * (soft ? 3 : 1);
        bool sameTriangles = shadows.Count == _shadows && soft == _soft;
        if (!sameTriangles)
        {
            _mesh.Reserve(vertices, indices, withNormals: true, withColors: true);
            _mesh.Normals.AsSpan(0, vertices).Fill(Vector3.UnitY);
            WriteTriangles(shadows.Count, soft);
            _shadows = shadows.Count;
            _soft = soft;
        }
        var positions = _mesh.Vertices;
        var colours = _mesh.Colors;
        for (int s = 0; s < shadows.Count; s++)
        {
            var shadow = shadows[s];
            Vector3 centre = shadow.Transform.Position + new Vector3(0f, shadow.GroundOffset, 0f);
            float radius = MathF.Max(shadow.Radius, 0f);
            // In steps of 1/255, as the window stores colours.
            float inner = Math.Clamp((int)(shadow.Opacity * 255f), 0, 255) / 255f;
            float core = soft ? radius * SoftCore : radius;
            int v = s * perShadow;
            positions[v] = centre;
            colours[v] = new Color(0f, 0f, 0f, inner);
            for (int i = 0; i < Segments; i++)
            {
                positions[v + 1 + i] = centre + (_directions[i] * core);
                colours[v + 1 + i] = new Color(0f, 0f, 0f, inner);
                if (soft)
                {
                    positions[v + 1 + Segments + i] = centre + (_directions[i] * radius);
                    colours[v + 1 + Segments + i] = Color.Clear;
                }
            }
        }
        _mesh.MarkChanged(sameTriangles ? MeshParts.Positions | MeshParts.Colors : MeshParts.All);
    }

    private static int VerticesPerShadow(bool soft) => 1 + (Segments * (soft ? 2 : 1));

    // Per shadow: the fan from the centre (vertex 0) over the core ring (1..Segments), then the soft ring between the
    // core ring and the outer one (Segments + 1..2 × Segments), each segment's two triangles.
    private void WriteTriangles(int shadows, bool soft)
    {
        var triangles = _mesh.Triangles;
        int perShadow = VerticesPerShadow(soft);
        int t = 0;
        for (int s = 0; s < shadows; s++)
        {
            int centre = s * perShadow;
            for (int i = 0; i < Segments; i++)
            {
                int next = (i + 1) % Segments;
                int core0 = centre + 1 + i;
                int core1 = centre + 1 + next;
                triangles[t++] = centre;
                triangles[t++] = core1;
                triangles[t++] = core0;
                if (soft)
                {
                    int outer0 = centre + 1 + Segments + i;
                    int outer1 = centre + 1 + Segments + next;
                    triangles[t++] = core0;
                    triangles[t++] = core1;
                    triangles[t++] = outer1;
                    triangles[t++] = core0;
                    triangles[t++] = outer1;
                    triangles[t++] = outer0;
                }
            }
        }
    }
}
