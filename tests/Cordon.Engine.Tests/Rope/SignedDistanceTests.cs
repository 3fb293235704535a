/*
 * Checks the signed distances and normals that rope shapes report, for single points and for whole
 * segments, with negative values inside a shape. The tests with several kinds take a kind by name
 * and have Make build the shape, while the others build rotated or thin shapes directly. The mesh
 * kind goes through CubeMesh and CubeGeometry, which produce the same 2×2×2 cube as the box, so
 * the two are held to the same expected numbers. The expected values are worked out by hand from
 * the geometry.
 */
using System.Numerics;
using Cordon.Engine.Rope;

namespace Cordon.Engine.Tests.Rope;

public class SignedDistanceTests
{
    // A unit-radius sphere at the origin, a 2×2×2 box at the origin, a capsule of radius 1 around (0,-1,0)–(0,1,0),
    // and a closed 2×2×2 cube mesh at the origin (flat-shaded: 24 vertices, each corner repeated).
    public static TheoryData<string, string, float, float, float, float> Cases => new()
    {
        { "sphere", "outside", 3f, 0f, 0f, 2f },
        { "sphere", "inside", 0.5f, 0f, 0f, -0.5f },
        { "sphere", "surface", 0f, -1f, 0f, 0f },
        { "sphere", "centre", 0f, 0f, 0f, -1f },
        { "box", "outside face", 0f, 3f, 0f, 2f },
        { "box", "inside", 0.5f, 0.25f, 0f, -0.5f },
        { "box", "on face", 1f, 0.3f, -0.2f, 0f },
        { "box", "edge", 2f, 2f, 0f, MathF.Sqrt(2f) },
        { "box", "corner", 2f, 2f, 2f, MathF.Sqrt(3f) },
        { "capsule", "outside side", 3f, 0.5f, 0f, 2f },
        { "capsule", "outside cap", 0f, 4f, 0f, 2f },
        { "capsule", "inside", 0.25f, 0.5f, 0f, -0.75f },
        { "capsule", "on side", 0f, 0f, -1f, 0f },
        { "capsule", "cap edge", 2f, 3f, 0f, MathF.Sqrt(8f) - 1f },
        { "mesh", "outside face", 0f, 3f, 0f, 2f },
        { "mesh", "inside", 0.5f, 0.25f, 0f, -0.5f },
        { "mesh", "on face", 1f, 0.3f, -0.2f, 0f },
        { "mesh", "edge", 2f, 2f, 0f, MathF.Sqrt(2f) },
        { "mesh", "corner", 2f, 2f, 2f, MathF.Sqrt(3f) },
        { "mesh", "corner inside", 0.9f, 0.9f, 0.8f, -0.1f },
    };

    /// <summary>
    /// The normal has no expected value in the table; it is tested by its properties, unit length
    /// and pointing the way the distance grows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Distance_and_normal_match_the_geometry(string kind, string where, float x, float y, float z, float expected)
    {
        var shape = Make(kind);
        var point = new Vector3(x, y, z);

        float distance = shape.Distance(point, out var normal);

        Assert.True(MathF.Abs(distance - expected) < 1e-4f, $"{kind} {where}: distance {distance}, expected {expected}");
        Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-4f, $"{kind} {where}: normal {normal} is not unit length");
        // Stepping along the normal moves away from the surface: the distance grows.
        float further = shape.Distance(point + (normal * 0.01f), out _);
        // This holds inside as well: half a unit deep, -0.5 becomes about -0.49. At the sphere's
        // centre no direction is preferred, and whichever unit normal comes back takes -1 to
        // -0.99.
        Assert.True(further > distance, $"{kind} {where}: normal {normal} does not point outwards");
    }

    [Fact]
    public void Box_rotation_and_capsule_axis_are_honoured()
    {
        // The quarter turn about y swaps the half extents of x and z, so the box spans x from 4.5
        // to 5.5 and z from -2 to 2.
        var box = RopeShape.Box(new Vector3(5f, 0f, 0f), new Vector3(2f, 0.5f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // The long axis now runs along z.
        Assert.Equal(0f, box.Distance(new Vector3(5f, 0f, 2f), out _), 4);
        // 7 - 5.5 = 1.5. Were the rotation ignored, the box would reach x = 7 and the distance
        // would be 0.
        Assert.Equal(1.5f, box.Distance(new Vector3(7f, 0f, 0f), out _), 4);

        var capsule = RopeShape.Capsule(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 1f), 0.25f);
        // The nearest point of the axis is (0, 0, 0.5), one unit away; less the radius of 0.25
        // that leaves 0.75.
        Assert.Equal(0.75f, capsule.Distance(new Vector3(1f, 0f, 0.5f), out var normal), 4);
        Assert.Equal(Vector3.UnitX, normal);
    }

    [Theory]
    [InlineData("capsule")]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("mesh")]
    public void A_segment_through_a_shape_is_inside_though_both_ends_are_outside(string kind)
    {
        var shape = Make(kind);
        var p0 = new Vector3(-3f, 0.2f, 0.1f);
        var p1 = new Vector3(3f, 0.2f, 0.1f);
        Assert.True(shape.Distance(p0, out _) > 1f);
        Assert.True(shape.Distance(p1, out _) > 1f);

        // The line runs along x, 0.2 up and 0.1 across from the centre. The sphere gives √0.05 - 1
        // ≈ -0.78, the box and the cube 0.2 - 1 = -0.8, the capsule 0.1 - 1 = -0.9.
        float distance = shape.SegmentDistance(p0, p1, out float t, out var normal);

        Assert.True(distance < -0.7f, $"{kind}: segment distance {distance}");
        // A range, because in the box the depth stays at 0.8 while |x| is at most 0.2, which is t
        // from about 0.47 to 0.53; any of those is a right answer.
        Assert.InRange(t, 0.4f, 0.6f);
        // The box leaves by its y face, the capsule by z and the sphere by a mix of both, hence
        // the either-or.
        Assert.True(normal.Y > 0.1f || normal.Z > 0.05f, $"{kind}: normal {normal} should point to the nearer side");
    }

    [Fact]
    public void A_segment_passing_a_thin_post_reports_its_nearest_point()
    {
        var post = RopeShape.Capsule(new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f), 0.05f);
        // Both ends are more than a unit away. The closest approach is midway, at (0, 0.5, 0.2),
        // and 0.2 - 0.05 = 0.15.
        float distance = post.SegmentDistance(new Vector3(-1f, 0.5f, 0.2f), new Vector3(1f, 0.5f, 0.2f), out float t, out var normal);
        Assert.Equal(0.15f, distance, 4);
        Assert.Equal(0.5f, t, 4);
        Assert.Equal(Vector3.UnitZ, normal);
    }

    /// <summary>
    /// The box takes half extents, so Vector3.One gives sides of 2. Any kind not listed here yields
    /// the cube mesh.
    /// </summary>
    private static RopeShape Make(string kind) => kind switch
    {
        "sphere" => RopeShape.Sphere(Vector3.Zero, 1f),
        "box" => RopeShape.Box(Vector3.Zero, Vector3.One, Quaternion.Identity),
        "capsule" => RopeShape.Capsule(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 1f),
        _ => RopeShape.FromMesh(CubeMesh()),
    };

    internal static RopeMeshShape CubeMesh()
    {
        var mesh = new Cordon.Engine.Rendering.Mesh("Cube");
        CubeGeometry(out var vertices, out var triangles);
        mesh.Set(vertices, triangles);
        var shape = new RopeMeshShape();
        shape.Build(mesh.Vertices, mesh.Triangles, Matrix4x4.Identity);
        return shape;
    }

    /// <summary>A 2×2×2 cube, four vertices per face, wound clockwise seen from outside.</summary>
    internal static void CubeGeometry(out Vector3[] vertices, out int[] triangles)
    {
        var list = new List<Vector3>();
        var indices = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // u must be perpendicular to n, or the cross product below would vanish and the face
            // would collapse.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = list.Count;
            // The four corners go round the face in order, so that the two triangles fanned from
            // the first corner cover it without overlap.
            list.Add(n - u - v);
            list.Add(n - u + v);
            list.Add(n + u + v);
            list.Add(n + u - v);
            // Orient each triangle so that (b − a) × (c − a) points along n.
            int[] quad = [first, first + 1, first + 2, first, first + 2, first + 3];
            for (int i = 0; i < quad.Length; i += 3)
            {
                var a = list[quad[i]];
                var b = list[quad[i + 1]];
                var c = list[quad[i + 2]];
                // For n = +X the first triangle has b - a = (0, 0, 2) and c - a = (0, 2, 2), whose
                // cross product is (-4, 0, 0). It points inwards, so the last two indices are
                // swapped.
                bool outward = Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f;
                indices.Add(quad[i]);
                indices.Add(outward ? quad[i + 1] : quad[i + 2]);
                indices.Add(outward ? quad[i + 2] : quad[i + 1]);
            }
        }
        vertices = [.. list];
        triangles = [.. indices];
    }
}
