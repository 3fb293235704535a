using System.Numerics;
using Cordon.Engine.Diagnostics;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's meshes, uploaded on first draw and updated in place when a mesh's version changes
/// (buffers grow only when a mesh outgrows them). Meshes not drawn for a while are released.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Vertex limit of 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int IndicesBuffer = 6;
    private const long ReleaseAfterFrames = 600;

    private readonly Dictionary<Rendering.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rendering.Mesh> _stale = [];
    private readonly Log _log;

    public MeshCache(Log log)
    {
        _log = log;
    }

    /// <summary>Number of meshes on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, brought up to date; false when it cannot be drawn.</summary>
    public bool TryGet(Rendering.Mesh mesh, long frame, out Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version || entry.VertexCount != mesh.VertexCount || entry.IndexCount != mesh.IndexCount)
        {
            Refresh(mesh, entry);
        }
        gpu = entry.Gpu;
        return !entry.Failed && entry.Gpu.VaoId != 0;
    }

    /// <summary>Releases meshes not drawn in the last while; call once a frame.</summary>
    public void ReleaseUnused(long frame)
    {
        if (frame % 120 != 0)
        {
            return;
        }
        foreach (var (mesh, entry) in _entries)
        {
            if (frame - entry.LastUsed > ReleaseAfterFrames)
            {
                _stale.Add(mesh);
            }
        }
        foreach (var mesh in _stale)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }
        _entries.Clear();
    }

    private void Refresh(Rendering.Mesh mesh, Entry entry)
    {
        // Parts unchanged since the last upload stay on the GPU as they are, when the mesh kept its size.
        var parts = entry.Version >= 0 && entry.VertexCount == mesh.VertexCount && entry.IndexCount == mesh.IndexCount
            ? mesh.ChangedSince(entry.Version)
            : Rendering.MeshParts.All;
        entry.Version = mesh.Version;
        entry.VertexCount = mesh.VertexCount;
        entry.IndexCount = mesh.IndexCount;
        int vertices = mesh.VertexCount;
        int indices = mesh.IndexCount - mesh.IndexCount % 3;
        if (vertices > MaxVertices)
        {
            if (!entry.Failed)
            {
                _log.Error($"mesh '{mesh.Name}' has {vertices} vertices; the renderer draws at most {MaxVertices} per mesh");
            }
            entry.Failed = true;
            return;
        }
        if (entry.Failed)
        {
            parts = Rendering.MeshParts.All;
        }
        entry.Failed = false;
        // The element buffer binding belongs to the bound vertex array: updating or uploading indices while the
        // last drawn mesh's array is still bound would hand that mesh these indices.
        Rlgl.DisableVertexArray();
        bool fits = entry.Gpu.VaoId != 0 && vertices <= entry.VertexCapacity && indices <= entry.IndexCapacity;
        if (!fits)
        {
            Unload(entry);
            // A mesh that changes size is likely to change again: leave room to grow in place.
            bool growing = entry.Uploads > 0;
            entry.VertexCapacity = Math.Max(1, growing ? Math.Min(MaxVertices, vertices + vertices / 2) : vertices);
            entry.IndexCapacity = Math.Max(3, growing ? indices + indices / 2 / 3 * 3 : indices);
            Allocate(ref entry.Gpu, entry.VertexCapacity, entry.IndexCapacity);
            parts = Rendering.MeshParts.All;
        }
        // Normals worked out from the triangles follow the positions and the triangles.
        if (mesh.Normals.Length < vertices && (parts & (Rendering.MeshParts.Positions | Rendering.MeshParts.Triangles)) != 0)
        {
            parts |= Rendering.MeshParts.Normals;
        }
        Write(mesh, ref entry.Gpu, vertices, indices, parts);
        if (fits)
        {
            if ((parts & Rendering.MeshParts.Positions) != 0)
            {
                Raylib_cs.Raylib.UpdateMeshBuffer(entry.Gpu, 0, entry.Gpu.Vertices, vertices * 3 * sizeof(float), 0);
            }
            if ((parts & Rendering.MeshParts.Normals) != 0)
            {
                Raylib_cs.Raylib.UpdateMeshBuffer(entry.Gpu, 2, entry.Gpu.Normals, vertices * 3 * sizeof(float), 0);
            }
            if ((parts & Rendering.MeshParts.Colors) != 0)
            {
                Raylib_cs.Raylib.UpdateMeshBuffer(entry.Gpu, 3, entry.Gpu.Colors, vertices * 4, 0);
            }
            if ((parts & Rendering.MeshParts.Triangles) != 0)
            {
                Rlgl.UpdateVertexBufferElements(entry.Gpu.VboId[IndicesBuffer], entry.Gpu.Indices, indices * sizeof(ushort), 0);
            }
        }
        else
        {
            Raylib_cs.Raylib.UploadMesh(ref entry.Gpu, entry.Uploads > 0);
            entry.Uploads++;
        }
        entry.Gpu.TriangleCount = indices / 3;
    }

    private static void Allocate(ref Mesh gpu, int vertexCapacity, int indexCapacity)
    {
        gpu = default;
        gpu.VertexCount = vertexCapacity;
        gpu.TriangleCount = indexCapacity / 3;
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 2 * sizeof(float)));
        gpu.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCapacity * 4));
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort)));
        new Span<byte>(gpu.Colors, vertexCapacity * 4).Fill(255);
        new Span<ushort>(gpu.Indices, indexCapacity).Clear();
    }

    private static void Write(Rendering.Mesh mesh, ref Mesh gpu, int vertices, int indices, Rendering.MeshParts parts)
    {
        var positions = new Span<Vector3>(gpu.Vertices, vertices);
        var normals = new Span<Vector3>(gpu.Normals, vertices);
        var colors = new Span<byte>(gpu.Colors, vertices * 4);
        var triangles = new Span<ushort>(gpu.Indices, indices);
        if ((parts & Rendering.MeshParts.Positions) != 0)
        {
            mesh.Vertices.AsSpan(0, vertices).CopyTo(positions);
        }
        if ((parts & Rendering.MeshParts.Triangles) != 0)
        {
            for (int i = 0; i < indices; i++)
            {
                int index = mesh.Triangles[i];
                triangles[i] = (uint)index < (uint)vertices ? (ushort)index : (ushort)0;
            }
        }
        if ((parts & Rendering.MeshParts.Normals) != 0)
        {
            if (mesh.Normals.Length >= vertices)
            {
                mesh.Normals.AsSpan(0, vertices).CopyTo(normals);
            }
            else
            {
                SmoothNormals(positions, triangles, normals);
            }
        }
        if ((parts & Rendering.MeshParts.Colors) != 0)
        {
            if (mesh.Colors.Length >= vertices)
            {
                for (int i = 0; i < vertices; i++)
                {
                    var native = LitShader.ToNative(mesh.Colors[i]);
                    colors[i * 4] = native.R;
                    colors[i * 4 + 1] = native.G;
                    colors[i * 4 + 2] = native.B;
                    colors[i * 4 + 3] = native.A;
                }
            }
            else
            {
                colors.Fill(255);
            }
        }
    }

    /// <summary>Vertex normals averaged from the faces around each vertex, for meshes that bring none.</summary>
    private static void SmoothNormals(Span<Vector3> positions, Span<ushort> triangles, Span<Vector3> normals)
    {
        normals.Clear();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t];
            int b = triangles[t + 1];
            int c = triangles[t + 2];
            // Triangles wind clockwise seen from outside, so this cross product points outwards.
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
    }

    private static void Unload(Entry entry)
    {
        if (entry.Gpu.VaoId != 0 || entry.Gpu.Vertices != null)
        {
            // Frees the GPU buffers and the CPU arrays (allocated with raylib's allocator).
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        }
        entry.Gpu = default;
    }

    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version = -1;
        public int VertexCount = -1;
        public int IndexCount = -1;
        public int VertexCapacity;
        public int IndexCapacity;
        public int Uploads;
        public long LastUsed;
        public bool Failed;
    }
}
