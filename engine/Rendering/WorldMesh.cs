using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Writes a mesh placed in the world into the arrays of a larger world-space mesh: the one way the static merge and
/// the per-frame batches place their members, so that both draw what the member's own draw would.
/// </summary>
internal static class WorldMesh
{
    /// <summary>
    /// Writes <paramref name="mesh"/>'s used vertices through <paramref name="world"/> (a row-vector local-to-world
    /// matrix) into <paramref name="positions"/> and, turned by its inverse transpose and of unit length, its normals
    /// into <paramref name="normals"/> (the mesh must bring them); and its triangles, moved by
    /// <paramref name="baseVertex"/>, into <paramref name="triangles"/>.
    /// </summary>
    public static void Write(Mesh mesh, in Matrix4x4 world, Span<Vector3> positions, Span<Vector3> normals, Span<int> triangles, int baseVertex)
    {
        Place(mesh, world, positions, normals);
        WriteTriangles(mesh, triangles, baseVertex);
    }

    /// <summary>The vertex part of <see cref="Write"/>: positions and normals placed by <paramref name="world"/>.</summary>
    public static void Place(Mesh mesh, in Matrix4x4 world, Span<Vector3> positions, Span<Vector3> normals)
    {
        int vertexCount = mesh.VertexCount;
        var sourcePositions = mesh.Vertices.AsSpan(0, vertexCount);
        var sourceNormals = mesh.Normals.AsSpan(0, vertexCount);
        positions = positions[..vertexCount];
        normals = normals[..vertexCount];
        StableMath.InvertAffine(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // The matrices' rows as vectors: a point is row 1 × x + row 2 × y + row 3 × z + row 4, added in the order
        // StableMath adds them, element by element, so the bits are its bits at a quarter of the instructions.
        var (x, y, z, w) = (Row(world.M11, world.M12, world.M13), Row(world.M21, world.M22, world.M23), Row(world.M31, world.M32, world.M33), Row(world.M41, world.M42, world.M43));
        var (nx, ny, nz) = (Row(normalMatrix.M11, normalMatrix.M12, normalMatrix.M13), Row(normalMatrix.M21, normalMatrix.M22, normalMatrix.M23), Row(normalMatrix.M31, normalMatrix.M32, normalMatrix.M33));
        for (int i = 0; i < sourcePositions.Length; i++)
        {
            var p = sourcePositions[i];
            positions[i] = ((x * p.X) + (y * p.Y) + (z * p.Z) + w).AsVector3();
            var n = sourceNormals[i];
            var turned = ((nx * n.X) + (ny * n.Y) + (nz * n.Z)).AsVector3();
            float length = StableMath.Length(turned);
            normals[i] = length > 1e-12f ? turned / length : Vector3.UnitY;
        }
    }

    /// <summary>
    /// The triangle part of <see cref="Write"/>: indices moved by <paramref name="baseVertex"/>; an index outside the
    /// mesh's vertices draws its first vertex, as the renderer does with such an index.
    /// </summary>
    public static void WriteTriangles(Mesh mesh, Span<int> triangles, int baseVertex)
    {
        int vertexCount = mesh.VertexCount;
        var sourceTriangles = mesh.Triangles.AsSpan(0, mesh.IndexCount);
        triangles = triangles[..sourceTriangles.Length];
        for (int i = 0; i < sourceTriangles.Length; i++)
        {
            int index = sourceTriangles[i];
            triangles[i] = ((uint)index < (uint)vertexCount ? index : 0) + baseVertex;
        }
    }

    private static Vector4 Row(float a, float b, float c) => new(a, b, c, 0f);
}
