using System.Numerics;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f)]
    public void Each_shape_has_its_size_and_every_triangle_has_an_area_and_faces_outwards(PrimitiveType type, float halfWidth, float halfHeight)
    {
        var mesh = Primitives.CreateMesh(type);

        var (min, max) = mesh.Bounds();
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Vector3 centre = (min + max) * 0.5f;
        for (int t = 0; t < mesh.IndexCount; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]];
            Vector3 b = mesh.Vertices[mesh.Triangles[t + 1]];
            Vector3 c = mesh.Vertices[mesh.Triangles[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle without area (as at a pole) costs the renderer for nothing.
            Assert.True(face.LengthSquared() > 1e-8f, $"{type} triangle {t / 3} has no area");
            // Clockwise seen from outside: the face normal points away from the centre (for the plane: up).
            Vector3 outward = type == PrimitiveType.Plane ? Vector3.UnitY : (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{type} triangle {t / 3} faces inwards");
        }
    }
}
