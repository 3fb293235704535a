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
    /// <paramref name="baseVertex"/>, into <paramref name="triangles"/>. An index outside the mesh's vertices draws
    /// its first vertex, as the renderer does with such an index.
    /// </summary>
    public static void Write(Mesh mesh, in Matrix4x4 world, Span<Vector3> positions, Span<Vector3> normals, Span<int> triangles, int baseVertex)
    {
        int vertexCount = mesh.VertexCount;
        var sourcePositions = mesh.Vertices.AsSpan(0, vertexCount);
        var sourceNormals = mesh.Normals.AsSpan(0, vertexCount);
        positions = positions[..vertexCount];
        normals = normals[..vertexCount];
        StableMath.InvertAffine(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < sourcePositions.Length; i++)
        {
            positions[i] = StableMath.TransformPoint(sourcePositions[i], world);
            normals[i] = TransformNormal(sourceNormals[i], normalMatrix);
        }
        var sourceTriangles = mesh.Triangles.AsSpan(0, mesh.IndexCount);
        triangles = triangles[..sourceTriangles.Length];
        for (int i = 0; i < sourceTriangles.Length; i++)
        {
            int index = sourceTriangles[i];
            triangles[i] = ((uint)index < (uint)vertexCount ? index : 0) + baseVertex;
        }
    }

    /// <summary><paramref name="normal"/> through <paramref name="inverseTranspose"/>, of unit length (straight up when it vanishes).</summary>
    public static Vector3 TransformNormal(Vector3 normal, in Matrix4x4 inverseTranspose)
    {
        var turned = StableMath.TransformDirection(normal, inverseTranspose);
        float length = StableMath.Length(turned);
        return length > 1e-12f ? turned / length : Vector3.UnitY;
    }
}
