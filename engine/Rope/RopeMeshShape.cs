using System.Numerics;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rope;

/// <summary>
/// A triangle mesh in world space for the rope's signed distance: the distance to the nearest triangle, signed by
/// the angle-weighted pseudo-normal of the nearest feature (face, edge or vertex), so it is exact for a closed
/// mesh and gives the side of the faces for an open one. Triangles are wound clockwise seen from outside in the
/// engine's frame, so a face's outward normal is (b − a) × (c − a).
/// </summary>
public sealed class RopeMeshShape
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private int[] _welded = [];
    private Vector3[] _vertexNormals = [];
    private Vector3[] _faceNormals = [];
    private Vector3[] _edgeNormals = [];
    private Vector3[] _triangleMin = [];
    private Vector3[] _triangleMax = [];
    private readonly Dictionary<Vector3, int> _firstAt = [];
    private readonly Dictionary<(int, int), Vector3> _edgeSum = [];

    public int TriangleCount { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Rebuilds the shape from <paramref name="vertices"/> transformed by <paramref name="toWorld"/> and the
    /// triangle list <paramref name="triangles"/> (three indices each). Reuses its arrays and tables once they are large enough.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Matrix4x4 toWorld)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"a rope mesh shape needs three indices per triangle, not {triangles.Length}", nameof(triangles));
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), index, $"triangle index outside the {vertices.Length} vertices");
            }
        }
        Ensure(ref _vertices, vertices.Length);
        Ensure(ref _welded, vertices.Length);
        Ensure(ref _vertexNormals, vertices.Length);
        Ensure(ref _triangles, triangles.Length);
        int triangleCount = triangles.Length / 3;
        Ensure(ref _faceNormals, triangleCount);
        Ensure(ref _edgeNormals, triangleCount * 3);
        Ensure(ref _triangleMin, triangleCount);
        Ensure(ref _triangleMax, triangleCount);
        TriangleCount = triangleCount;
        triangles.CopyTo(_triangles);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var firstAt = _firstAt;
        firstAt.Clear();
        for (int i = 0; i < vertices.Length; i++)
        {
            var world = StableMath.TransformPoint(vertices[i], toWorld);
            _vertices[i] = world;
            _vertexNormals[i] = Vector3.Zero;
            // Vertices at the same place are one vertex for the pseudo-normals (meshes repeat them for flat shading).
            if (!firstAt.TryGetValue(world, out int first))
            {
                first = i;
                firstAt.Add(world, i);
            }
            _welded[i] = first;
        }

        var edgeSum = _edgeSum;
        edgeSum.Clear();
        for (int t = 0; t < triangleCount; t++)
        {
            int ia = _welded[_triangles[t * 3]];
            int ib = _welded[_triangles[(t * 3) + 1]];
            int ic = _welded[_triangles[(t * 3) + 2]];
            var a = _vertices[ia];
            var b = _vertices[ib];
            var c = _vertices[ic];
            var cross = StableMath.Cross(b - a, c - a);
            float area = StableMath.Length(cross);
            var n = area > 1e-12f ? cross / area : Vector3.Zero;
            _faceNormals[t] = n;
            _vertexNormals[ia] += n * Angle(b - a, c - a);
            _vertexNormals[ib] += n * Angle(c - b, a - b);
            _vertexNormals[ic] += n * Angle(a - c, b - c);
            AddEdge(edgeSum, ia, ib, n);
            AddEdge(edgeSum, ib, ic, n);
            AddEdge(edgeSum, ic, ia, n);
            _triangleMin[t] = Vector3.Min(a, Vector3.Min(b, c));
            _triangleMax[t] = Vector3.Max(a, Vector3.Max(b, c));
            min = Vector3.Min(min, _triangleMin[t]);
            max = Vector3.Max(max, _triangleMax[t]);
        }
        for (int t = 0; t < triangleCount; t++)
        {
            int ia = _welded[_triangles[t * 3]];
            int ib = _welded[_triangles[(t * 3) + 1]];
            int ic = _welded[_triangles[(t * 3) + 2]];
            _edgeNormals[t * 3] = edgeSum[Key(ia, ib)];
            _edgeNormals[(t * 3) + 1] = edgeSum[Key(ib, ic)];
            _edgeNormals[(t * 3) + 2] = edgeSum[Key(ic, ia)];
        }
        BoundsMin = triangleCount > 0 ? min : Vector3.Zero;
        BoundsMax = triangleCount > 0 ? max : Vector3.Zero;
    }

    /// <summary>Signed distance from <paramref name="point"/> to the mesh surface, world units; no triangles: +∞.</summary>
    public float Distance(Vector3 point, out Vector3 normal)
    {
        float bestSquared = float.MaxValue;
        int bestTriangle = -1;
        int bestFeature = 0;
        Vector3 bestPoint = default;
        for (int t = 0; t < TriangleCount; t++)
        {
            // A triangle whose bounds are farther than the best so far cannot be nearer.
            var outside = Vector3.Max(Vector3.Max(_triangleMin[t] - point, point - _triangleMax[t]), Vector3.Zero);
            if (StableMath.LengthSquared(outside) >= bestSquared)
            {
                continue;
            }
            var a = _vertices[_triangles[t * 3]];
            var b = _vertices[_triangles[(t * 3) + 1]];
            var c = _vertices[_triangles[(t * 3) + 2]];
            var q = SignedDistance.ClosestOnTriangle(point, a, b, c, out int feature);
            float squared = StableMath.DistanceSquared(point, q);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                bestTriangle = t;
                bestFeature = feature;
                bestPoint = q;
            }
        }
        if (bestTriangle < 0)
        {
            normal = Vector3.UnitY;
            return float.MaxValue;
        }
        var pseudo = bestFeature switch
        {
            0 => _faceNormals[bestTriangle],
            1 => _vertexNormals[_welded[_triangles[bestTriangle * 3]]],
            2 => _vertexNormals[_welded[_triangles[(bestTriangle * 3) + 1]]],
            3 => _vertexNormals[_welded[_triangles[(bestTriangle * 3) + 2]]],
            _ => _edgeNormals[(bestTriangle * 3) + bestFeature - 4],
        };
        var offset = point - bestPoint;
        float distance = MathF.Sqrt(bestSquared);
        float sign = StableMath.Dot(offset, pseudo) < 0f ? -1f : 1f;
        normal = distance > 1e-6f ? offset * (sign / distance) : SafeNormalize(pseudo);
        return sign * distance;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = StableMath.Length(v);
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float lu = StableMath.Length(u);
        float lv = StableMath.Length(v);
        if (lu < 1e-12f || lv < 1e-12f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(StableMath.Dot(u, v) / (lu * lv), -1f, 1f));
    }

    private static (int, int) Key(int i, int j) => i < j ? (i, j) : (j, i);

    private static void AddEdge(Dictionary<(int, int), Vector3> sums, int i, int j, Vector3 normal)
    {
        var key = Key(i, j);
        sums[key] = sums.TryGetValue(key, out var sum) ? sum + normal : normal;
    }

    private static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[length];
        }
    }
}
