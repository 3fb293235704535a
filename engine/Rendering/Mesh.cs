using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Triangle geometry in its object's local space: vertices with optional normals and colours, and a triangle
/// list of vertex indices, three per triangle, clockwise seen from outside in the engine's frame (x right, y up,
/// z forward). It can be changed in place; <see cref="Version"/> rises with every change so that the
/// renderer re-uploads it and a mesh collider can tell it apart.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Rises with every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>Number of vertices in use (the arrays may be longer when reused in place).</summary>
    public int VertexCount { get; private set; }

    /// <summary>Number of triangle indices in use.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Vertex positions; only the first <see cref="VertexCount"/> are used.</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>Vertex normals (empty when the renderer should compute flat ones).</summary>
    public Vector3[] Normals => _normals;

    /// <summary>Vertex colours (empty: white).</summary>
    public Color[] Colors => _colors;

    /// <summary>Triangle indices; only the first <see cref="IndexCount"/> are used.</summary>
    public int[] Triangles => _triangles;

    /// <summary>Replaces the geometry with copies of the given arrays.</summary>
    public void Set(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Color> colors = default)
    {
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), index, $"mesh '{Name}' has a triangle index outside its {vertices.Length} vertices");
            }
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}' needs three indices per triangle, not {triangles.Length}", nameof(triangles));
        }
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        _normals = normals.Length == vertices.Length ? normals.ToArray() : [];
        _colors = colors.Length == vertices.Length ? colors.ToArray() : [];
        VertexCount = vertices.Length;
        IndexCount = triangles.Length;
        MarkChanged();
    }

    /// <summary>
    /// Makes room for <paramref name="vertexCount"/> vertices (with normals) and <paramref name="indexCount"/> indices,
    /// reusing the arrays when they are large enough, for writers that update the mesh in place every frame.
    /// Call <see cref="MarkChanged()"/> after writing.
    /// </summary>
    public void Reserve(int vertexCount, int indexCount, bool withNormals = true, bool withColors = false)
    {
        if (_vertices.Length < vertexCount)
        {
            Array.Resize(ref _vertices, vertexCount);
        }
        if (withNormals && _normals.Length < vertexCount)
        {
            Array.Resize(ref _normals, vertexCount);
        }
        if (withColors && _colors.Length < vertexCount)
        {
            Array.Resize(ref _colors, vertexCount);
        }
        if (_triangles.Length < indexCount)
        {
            Array.Resize(ref _triangles, indexCount);
        }
        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    /// <summary>Records an in-place change of the arrays.</summary>
    public void MarkChanged() => MarkChanged(MeshParts.All);

    /// <summary>Records an in-place change of the given <paramref name="parts"/> of the arrays (the others are as they were).</summary>
    public void MarkChanged(MeshParts parts)
    {
        Version++;
        for (int i = 0; i < _changedAt.Length; i++)
        {
            if (((int)parts & (1 << i)) != 0)
            {
                _changedAt[i] = Version;
            }
        }
    }

    /// <summary>
    /// The <see cref="Version"/> at which any of <paramref name="parts"/> last changed: a copy made at a version at or
    /// after it holds those parts as they are.
    /// </summary>
    public int ChangedAt(MeshParts parts)
    {
        int latest = 0;
        for (int i = 0; i < _changedAt.Length; i++)
        {
            if (((int)parts & (1 << i)) != 0)
            {
                latest = Math.Max(latest, _changedAt[i]);
            }
        }
        return latest;
    }

    /// <summary>The parts changed after <paramref name="version"/>: what a copy made at that version lacks.</summary>
    public MeshParts ChangedSince(int version)
    {
        var parts = MeshParts.None;
        for (int i = 0; i < _changedAt.Length; i++)
        {
            if (_changedAt[i] > version)
            {
                parts |= (MeshParts)(1 << i);
            }
        }
        return parts;
    }

    // Per part of MeshParts (bit i), the version of its last change.
    private readonly int[] _changedAt = new int[4];

    private SimplerMesh[] _simpler = [];
    private int _simplerVersion = -1;

    /// <summary>
    /// The simpler forms set with <see cref="SetSimplerForms"/>, from the least simplified to the most; empty once the
    /// mesh has changed since (they would no longer show it).
    /// </summary>
    public ReadOnlySpan<SimplerMesh> SimplerForms => _simplerVersion == Version ? _simpler : [];

    /// <summary>
    /// Gives the mesh simpler forms that a renderer may draw in its place where it is seen so small that the difference
    /// stays under its tolerance (see <see cref="DrawList.DetailTolerance"/>): each straying further than the one before.
    /// They stand for the mesh as it is now; any later change of the mesh drops them.
    /// </summary>
    public void SetSimplerForms(ReadOnlySpan<SimplerMesh> forms)
    {
        float before = 0f;
        foreach (var form in forms)
        {
            ArgumentNullException.ThrowIfNull(form.Mesh);
            if (!(form.Deviation > before) || !float.IsFinite(form.Deviation))
            {
                throw new ArgumentException($"mesh '{Name}': each simpler form must stray further than the one before, and by a finite distance ({form.Mesh.Name} strays {form.Deviation})", nameof(forms));
            }
            if (ReferenceEquals(form.Mesh, this))
            {
                throw new ArgumentException($"mesh '{Name}' cannot be a simpler form of itself", nameof(forms));
            }
            before = form.Deviation;
        }
        _simpler = forms.ToArray();
        _simplerVersion = Version;
    }

    /// <summary>
    /// The simplest form of this mesh (itself included) that strays at most <paramref name="deviation"/> (mesh units)
    /// from its shape: the mesh itself when it has no simpler forms or none strays so little.
    /// </summary>
    public Mesh SimplestWithin(float deviation)
    {
        var forms = SimplerForms;
        for (int i = forms.Length - 1; i >= 0; i--)
        {
            if (forms[i].Deviation <= deviation)
            {
                return forms[i].Mesh;
            }
        }
        return this;
    }

    /// <summary>Smallest box holding the used vertices, local space (worked out again after each change).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_boundsVersion == Version && _boundsCount == VertexCount)
        {
            return _bounds;
        }
        _bounds = ComputeBounds();
        _boundsVersion = Version;
        _boundsCount = VertexCount;
        return _bounds;
    }

    private (Vector3 Min, Vector3 Max) _bounds;
    private int _boundsVersion = -1;
    private int _boundsCount = -1;

    private (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        if (VertexCount == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        for (int i = 1; i < VertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        return (min, max);
    }
}
