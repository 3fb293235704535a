using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Meshes of the built-in shapes (sizes in <see cref="PrimitiveType"/>), with smooth normals where the shape is
/// round and triangles wound clockwise seen from outside. Each call makes a new mesh. The round shapes come with two
/// simpler forms (<see cref="Mesh.SimplerForms"/>) of 8 and 6 sides, which the renderer draws where the shape is seen
/// so small that they stray from it by less than its tolerance (a pixel).
/// </summary>
public static class Primitives
{
    // Round shapes are seen small (a head is a few dozen pixels across at most): 12 sides keep their outline within a
    // pixel of a circle there, at a little over half the triangles of 16.
    private static readonly Detail Full = new(12, 6);

    // The simpler forms: fewer sides round and fewer rings from pole to pole, straying alike both ways.
    private static Detail[] Simpler() => [new(8, 4), new(6, 3)];

    public static Mesh CreateMesh(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    /// <summary>
    /// A new object named <paramref name="name"/> carrying a <see cref="MeshFilter"/> with the shape and a
    /// <see cref="MeshRenderer"/> with <paramref name="material"/> (a new white material when null).
    /// </summary>
    public static SceneObject CreateObject(Scene scene, PrimitiveType type, string name, SceneObject? parent = null, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var created = scene.CreateObject(name, parent);
        created.AddComponent<MeshFilter>().Mesh = CreateMesh(type);
        created.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material(name);
        return created;
    }

    /// <summary>
    /// An empty object under <paramref name="parent"/> at <paramref name="localPosition"/> (the parent's frame): a joint
    /// that a model's parts hang from, so that turning it swings them about that point.
    /// </summary>
    public static SceneObject CreatePivot(Scene scene, SceneObject parent, string name, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pivot = scene.CreateObject(name, parent);
        pivot.Transform.LocalPosition = localPosition;
        return pivot;
    }

    /// <summary>
    /// A part of a model built from shapes: <see cref="CreateObject"/>'s object with its own material of
    /// <paramref name="color"/> (named like the part), at <paramref name="localPosition"/> under
    /// <paramref name="parent"/> and scaled by <paramref name="scale"/> (the shape's size in
    /// <see cref="PrimitiveType"/> times the scale gives world units under an unscaled parent).
    /// </summary>
    public static SceneObject CreatePart(Scene scene, SceneObject? parent, PrimitiveType type, string name, Vector3 localPosition, Vector3 scale, Color color)
    {
        var part = CreateObject(scene, type, name, parent, new Material(name) { Color = color });
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = scale;
        return part;
    }

    public static Mesh Cube()
    {
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var triangles = new List<int>(36);
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = StableMath.Cross(n, u);
            int start = vertices.Count;
            vertices.Add(0.5f * (n - u - v));
            vertices.Add(0.5f * (n + u - v));
            vertices.Add(0.5f * (n + u + v));
            vertices.Add(0.5f * (n - u + v));
            for (int i = 0; i < 4; i++)
            {
                normals.Add(n);
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Finish("Cube", vertices, normals, triangles);
    }

    public static Mesh Sphere() => WithSimplerForms(Sphere);

    public static Mesh Capsule() => WithSimplerForms(Capsule);

    public static Mesh Cylinder() => WithSimplerForms(Cylinder);

    private static Mesh Sphere(Detail detail)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        AddLatLong(vertices, normals, triangles, detail, 0.5f, 0f, 0f, MathF.PI);
        return Finish("Sphere", vertices, normals, triangles);
    }

    private static Mesh Capsule(Detail detail)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        // Upper cap shifted up by 0.5, lower cap down by 0.5; the band between joins them.
        AddLatLong(vertices, normals, triangles, detail, 0.5f, 0.5f, 0f, MathF.PI / 2f);
        AddLatLong(vertices, normals, triangles, detail, 0.5f, -0.5f, MathF.PI / 2f, MathF.PI);
        AddBand(vertices, normals, triangles, detail, 0.5f, -0.5f, 0.5f);
        return Finish("Capsule", vertices, normals, triangles);
    }

    private static Mesh Cylinder(Detail detail)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        AddBand(vertices, normals, triangles, detail, 0.5f, -1f, 1f);
        AddDisc(vertices, normals, triangles, detail, 0.5f, 1f, Vector3.UnitY);
        AddDisc(vertices, normals, triangles, detail, 0.5f, -1f, -Vector3.UnitY);
        return Finish("Cylinder", vertices, normals, triangles);
    }

    /// <summary>A round shape of radius 0.5 at full detail, with its simpler forms and how far each strays from the round shape.</summary>
    private static Mesh WithSimplerForms(Func<Detail, Mesh> build)
    {
        var mesh = build(Full);
        var details = Simpler();
        var simpler = new SimplerMesh[details.Length];
        for (int i = 0; i < details.Length; i++)
        {
            simpler[i] = new SimplerMesh(build(details[i]), details[i].Deviation(0.5f));
        }
        mesh.SetSimplerForms(simpler);
        return mesh;
    }

    public static Mesh Plane()
    {
        const int cells = 10;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(x - cells / 2f, 0f, z - cells / 2f));
                normals.Add(Vector3.UnitY);
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                int b = a + 1;
                int c = a + cells + 1;
                int d = c + 1;
                triangles.AddRange([a, c, d, a, d, b]);
            }
        }
        return Finish("Plane", vertices, normals, triangles);
    }

    private static void AddLatLong(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Detail detail, float radius, float yOffset, float fromPolar, float toPolar)
    {
        int segments = detail.Segments;
        int rings = Math.Max(2, (int)MathF.Round(detail.Rings * (toPolar - fromPolar) / MathF.PI));
        int start = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float polar = fromPolar + (toPolar - fromPolar) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(n * radius + new Vector3(0f, yOffset, 0f));
                normals.Add(n);
            }
        }
        // Rows meeting at a pole would give every other triangle there no area: those are left out.
        AddGrid(triangles, start, rings, segments, fromPolar == 0f, toPolar == MathF.PI);
    }

    private static void AddBand(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Detail detail, float radius, float bottom, float top)
    {
        int segments = detail.Segments;
        int start = vertices.Count;
        for (int r = 0; r <= 1; r++)
        {
            float y = r == 0 ? top : bottom;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(azimuth), 0f, MathF.Sin(azimuth));
                vertices.Add(n * radius + new Vector3(0f, y, 0f));
                normals.Add(n);
            }
        }
        AddGrid(triangles, start, 1, segments);
    }

    private static void AddDisc(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Detail detail, float radius, float y, Vector3 normal)
    {
        int segments = detail.Segments;
        int centre = vertices.Count;
        vertices.Add(new Vector3(0f, y, 0f));
        normals.Add(normal);
        for (int s = 0; s <= segments; s++)
        {
            float azimuth = MathF.Tau * s / segments;
            vertices.Add(new Vector3(MathF.Cos(azimuth) * radius, y, MathF.Sin(azimuth) * radius));
            normals.Add(normal);
        }
        for (int s = 0; s < segments; s++)
        {
            triangles.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
    }

    /// <summary>
    /// Two triangles per cell of a grid of <paramref name="rows"/> × <paramref name="columns"/> cells whose vertex rows
    /// follow each other from <paramref name="start"/>; where the first or the last vertex row is a single point (a
    /// pole), only the triangle of each cell that has an area there.
    /// </summary>
    private static void AddGrid(List<int> triangles, int start, int rows, int columns, bool firstRowIsPole = false, bool lastRowIsPole = false)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < columns; s++)
            {
                int a = start + r * (columns + 1) + s;
                int b = a + 1;
                int c = a + columns + 1;
                int d = c + 1;
                if (!(lastRowIsPole && r == rows - 1))
                {
                    triangles.AddRange([a, c, d]);
                }
                if (!(firstRowIsPole && r == 0))
                {
                    triangles.AddRange([a, d, b]);
                }
            }
        }
    }

    /// <summary>Winds every triangle clockwise seen from outside (its face normal agrees with its vertex normals).</summary>
    private static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        for (int t = 0; t < triangles.Count; t += 3)
        {
            Vector3 a = vertices[triangles[t]];
            Vector3 b = vertices[triangles[t + 1]];
            Vector3 c = vertices[triangles[t + 2]];
            Vector3 face = StableMath.Cross(b - a, c - a);
            Vector3 outward = normals[triangles[t]] + normals[triangles[t + 1]] + normals[triangles[t + 2]];
            if (StableMath.Dot(face, outward) < 0f)
            {
                (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
            }
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices.ToArray(), triangles.ToArray(), normals.ToArray());
        return mesh;
    }

    /// <summary>How finely a round shape is cut: <paramref name="Segments"/> sides round, <paramref name="Rings"/> rings from pole to pole.</summary>
    private readonly record struct Detail(int Segments, int Rings)
    {
        /// <summary>
        /// How far the cut surface lies inside a round one of <paramref name="radius"/> at most: at the middle of a cell
        /// one step round and one step from pole to pole, radius × (1 − cos(half a step round) × cos(half a step down)).
        /// </summary>
        public float Deviation(float radius) => radius * (1f - (MathF.Cos(MathF.PI / Segments) * MathF.Cos(MathF.PI / (2f * Rings))));
    }
}
