using System.Numerics;
using Cordon.Engine.Rendering;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Physics;

/// <summary>
/// A triangle mesh. The shape is built from the mesh's vertices when <see cref="SharedMesh"/> is assigned, and
/// only then: changing the mesh afterwards leaves the collider as it was until the mesh is assigned again.
/// The triangles are two-sided surfaces (the mesh has no inside); <see cref="Collider.Center"/> is not used.
/// </summary>
public sealed partial class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private Vector3[] _localVertices = [];
    private Vector3[] _worldVertices = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _indexCount;
    private readonly TriangleTree _tree = new();

    /// <summary>The mesh the shape is built from; each assignment (the same mesh again included) copies its current geometry.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeVersion++;
            CopyGeometry(value);
            MarkShapeChanged();
            World?.OnMeshAssigned(this);
        }
    }

    /// <summary>Rises with every assignment of <see cref="SharedMesh"/>; the shape is rebuilt when it changes.</summary>
    public int ShapeVersion { get; private set; }

    /// <summary>Number of triangles of the shape.</summary>
    public int TriangleCount => _indexCount / 3;

    /// <summary>The shape's vertices in world space, as of the last refresh.</summary>
    public ReadOnlySpan<Vector3> WorldVertices => _worldVertices.AsSpan(0, _vertexCount);

    /// <summary>Vertex indices into <see cref="WorldVertices"/>, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    /// <summary>Corners of triangle <paramref name="index"/> in world space.</summary>
    public void GetWorldTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        if ((uint)index >= (uint)TriangleCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"mesh collider on '{SceneObject.Name}' has {TriangleCount} triangles");
        }
        a = _worldVertices[_triangles[3 * index]];
        b = _worldVertices[_triangles[3 * index + 1]];
        c = _worldVertices[_triangles[3 * index + 2]];
    }

    /// <summary>
    /// Hands every triangle whose world box overlaps [<paramref name="min"/>, <paramref name="max"/>] to the sink, by
    /// index (see <see cref="GetWorldTriangle"/>). Allocates nothing.
    /// </summary>
    public void QueryTriangles<TSink>(Vector3 min, Vector3 max, ref TSink sink) where TSink : struct, ITriangleSink
    {
        var visitor = new SinkVisitor<TSink>(sink);
        _tree.Query(min, max, ref visitor);
        sink = visitor.Sink;
    }

    internal override bool IsConvex => false;

    private void CopyGeometry(Mesh? mesh)
    {
        int vertexCount = mesh?.VertexCount ?? 0;
        int indexCount = mesh is null ? 0 : mesh.IndexCount - mesh.IndexCount % 3;
        // Arrays grow with room to spare: a rope's mesh lengthens a little at every refresh. A mesh written in place
        // keeps arrays longer than it uses (room for its largest shape): taking that room at once means a mesh that
        // grows within it never makes the collider reallocate.
        int vertexRoom = mesh is null ? 0 : Math.Max(vertexCount, mesh.Vertices.Length);
        int indexRoom = mesh is null ? 0 : Math.Max(indexCount, mesh.Triangles.Length);
        if (_localVertices.Length < vertexCount)
        {
            int size = Math.Max(vertexRoom, _localVertices.Length * 2);
            _localVertices = new Vector3[size];
            _worldVertices = new Vector3[size];
        }
        if (_triangles.Length < indexCount)
        {
            _triangles = new int[Math.Max(indexRoom, _triangles.Length * 2)];
            _tree.Reserve(_triangles.Length / 3);
        }
        if (mesh is not null)
        {
            mesh.Vertices.AsSpan(0, vertexCount).CopyTo(_localVertices);
            var source = mesh.Triangles.AsSpan(0, indexCount);
            for (int i = 0; i < indexCount; i++)
            {
                int v = source[i];
                // A mesh written in place may hold a stale index beyond its vertices; such a corner is clamped, not followed.
                _triangles[i] = (uint)v < (uint)vertexCount ? v : 0;
            }
        }
        _vertexCount = vertexCount;
        _indexCount = vertexCount == 0 ? 0 : indexCount;
    }

    private protected override void ComputeWorldShape(in Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < _vertexCount; i++)
        {
            Vector3 w = StableMath.TransformPoint(_localVertices[i], localToWorld);
            _worldVertices[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        if (_vertexCount == 0)
        {
            min = max = localToWorld.Translation;
        }
        BoundsMin = min;
        BoundsMax = max;
        WorldCenter = (min + max) * 0.5f;
        _tree.Build(WorldVertices, Triangles);
    }

    private struct SinkVisitor<TSink>(TSink sink) : ITriangleVisitor where TSink : struct, ITriangleSink
    {
        public readonly Vector3 Heading => Vector3.Zero;

        public readonly bool Enter(Vector3 min, Vector3 max) => true;

        public TSink Sink = sink;

        public bool Visit(int triangle)
        {
            Sink.Add(triangle);
            return true;
        }
    }
}
