using System.Numerics;
using System.Runtime.CompilerServices;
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

    // The tree of a mesh assigned again is refitted to its moved vertices (and grown or shrunk at the end of its
    // triangle list), and rebuilt for another mesh or once a refit has left its leaves this many times larger on
    // average than the last build did, so that it does not keep getting looser as a deforming mesh moves away from the
    // places it was built for. A rope's tube keeps its leaves tight through refits: it is rebuilt rarely.
    private const float LoosenessPerBuild = 1.5f;
    private Mesh? _builtMesh;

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        int newIndexCount = vertexCount == 0 ? 0 : indexCount;
        // Indices kept from last time stay valid while the vertex count does not shrink.
        int valid = vertexCount >= _vertexCount ? Math.Min(_indexCount, indexCount) : 0;
        if (_triangles.Length < indexCount)
        {
            _triangles = new int[Math.Max(indexRoom, _triangles.Length * 2)];
            _tree.Reserve(_triangles.Length / 3);
            valid = 0;
        }
        if (mesh is not null)
        {
            mesh.Vertices.AsSpan(0, vertexCount).CopyTo(_localVertices);
            var source = mesh.Triangles.AsSpan(0, indexCount);
            var target = _triangles.AsSpan(0, indexCount);
            // The indices that begin as last time's did need no copy or check: all of them for a mesh whose vertices
            // only moved, all but the new ones for a rope that lengthened (its triangles depend on its length alone).
            int same = source[..valid].CommonPrefixLength(target[..valid]);
            var changed = source[same..];
            var into = target[same..];
            // A mesh written in place may hold a stale index beyond its vertices; such a corner is clamped, not followed.
            if (vertexCount > 0 && changed.IndexOfAnyExceptInRange(0, vertexCount - 1) < 0)
            {
                changed.CopyTo(into);
            }
            else
            {
                for (int i = 0; i < changed.Length; i++)
                {
                    int v = changed[i];
                    into[i] = (uint)v < (uint)vertexCount ? v : 0;
                }
            }
        }
        _vertexCount = vertexCount;
        _indexCount = newIndexCount;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private protected override void ComputeWorldShape(in Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var local = _localVertices.AsSpan(0, _vertexCount);
        var world = _worldVertices.AsSpan(0, _vertexCount);
        if (localToWorld.IsIdentity)
        {
            // What the full product gives for the identity (finite coordinates): the point itself, a zero made +0.
            // The bounds take the processor's own minimum and maximum, which may keep the other zero of −0 and +0.
            for (int i = 0; i < local.Length; i++)
            {
                Vector3 w = local[i] + Vector3.Zero;
                world[i] = w;
                min = Vector3.MinNative(min, w);
                max = Vector3.MaxNative(max, w);
            }
        }
        else
        {
            for (int i = 0; i < local.Length; i++)
            {
                Vector3 w = StableMath.TransformPoint(local[i], localToWorld);
                world[i] = w;
                min = Vector3.MinNative(min, w);
                max = Vector3.MaxNative(max, w);
            }
        }
        if (_vertexCount == 0)
        {
            min = max = localToWorld.Translation;
        }
        BoundsMin = min;
        BoundsMax = max;
        WorldCenter = (min + max) * 0.5f;
        // The looseness is the last refit's: a tree found too loose is rebuilt at the next refresh.
        if (!ReferenceEquals(_builtMesh, _sharedMesh) || _tree.Looseness > LoosenessPerBuild)
        {
            _tree.Build(WorldVertices, Triangles);
            _builtMesh = _sharedMesh;
        }
        else
        {
            _tree.Refit(WorldVertices, Triangles);
        }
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
