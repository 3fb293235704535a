using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Joins small draw items of a sorted list that are drawn with the same state (blend, depth writing, culling, cut-off,
/// shader) into one world-space mesh each, so that the parts of the characters, the finish's tiles and the tape cost a
/// few draw calls instead of one each. Opaque items that write depth without blending are joined whatever lies between
/// them, in scene order (the depth test decides what shows of them); blended ones only where they follow each other,
/// in their order. Each member's material colour goes into its vertex colours, and the batch is drawn in white,
/// placed by the identity: the picture is that of the separate draws but where two surfaces lie at exactly the same
/// depth, and a colour may round to the next step of 1/255.
/// <para>
/// Items are left as they are when the shader reads more of their material than its colour (the constructor's
/// test), when their mesh brings no normals or has more than <see cref="MaxItemVertices"/> vertices, when it is a
/// filter's drawn copy (<see cref="MeshFilter.DrawMesh"/>, written afresh every frame), or when a run would pass
/// <see cref="MaxBatchVertices"/>. The batches' meshes and materials are reused from frame to frame: a
/// steady scene allocates nothing, and while a batch holds the same meshes in the same order, only the members that
/// moved or were recoloured are written again (and the mesh says which parts changed).
/// </para>
/// </summary>
public sealed class DrawBatcher
{
    /// <summary>Vertices a mesh may have to be batched; larger meshes cost more to place each frame than their draw call.</summary>
    public const int MaxItemVertices = 1024;

    /// <summary>Vertices a batch may hold: the renderer draws meshes with 16-bit indices.</summary>
    public const int MaxBatchVertices = ushort.MaxValue + 1;

    private static readonly Comparison<DrawItem> BySequence = (a, b) => a.Sequence.CompareTo(b.Sequence);

    private readonly Func<Material, bool> _readsOnlyColour;
    private readonly List<Batch> _batches = [];
    private readonly List<ItemGroup> _groups = [];
    private readonly List<(SurfaceBlend Blend, string Shader, int Ordinal, Batch Batch)> _kept = [];
    private int[] _groupOf = [];
    private int _groupCount;
    private int _groupBatches;
    private DrawItem[] _gathered = [];
    private int _used;

    /// <param name="readsOnlyColour">
    /// True for a material whose looks the renderer takes from its colour, shader name and blend alone: only such
    /// materials can be drawn by a batch's white material.
    /// </param>
    public DrawBatcher(Func<Material, bool> readsOnlyColour)
    {
        ArgumentNullException.ThrowIfNull(readsOnlyColour);
        _readsOnlyColour = readsOnlyColour;
    }

    /// <summary>Items that went into batches since <see cref="BeginFrame"/>.</summary>
    public int BatchedItems { get; private set; }

    /// <summary>Batches handed out since <see cref="BeginFrame"/>.</summary>
    public int Batches => _used + _groupBatches;

    /// <summary>Starts a frame: the batches of the last one are handed out again, in the same order.</summary>
    public void BeginFrame()
    {
        _used = 0;
        _groupBatches = 0;
        BatchedItems = 0;
    }

    /// <summary>
    /// Writes <paramref name="items"/> into <paramref name="output"/> (cleared first), with batchable items drawn alike
    /// joined into one item each. Opaque items that write depth and replace the colour go into one batch per way of
    /// drawing (whatever lies between them in the list), in scene order, placed where the first of them stands: the
    /// depth test decides what shows of them, so their order matters only where two surfaces lie exactly at the same
    /// depth, and the batch keeps its members from frame to frame as they move. Other items (blended ones, whose order
    /// the picture shows) are joined only in runs that follow each other. The batch items' meshes are valid until the
    /// next <see cref="BeginFrame"/> after this frame.
    /// </summary>
    public void Combine(ReadOnlySpan<DrawItem> items, List<DrawItem> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        Group(items);
        int i = 0;
        while (i < items.Length)
        {
            var first = items[i];
            int group = _groupOf[i];
            if (group >= 0)
            {
                if (_groups[group].First == i)
                {
                    output.Add(EmitGroup(items, _groups[group]));
                }
                i++;
                continue;
            }
            if (!CanBatch(first))
            {
                output.Add(first);
                i++;
                continue;
            }
            int end = i + 1;
            int vertices = first.Mesh.VertexCount;
            while (end < items.Length && _groupOf[end] < 0 && CanBatch(items[end]) && DrawnAlike(first, items[end]) && vertices + items[end].Mesh.VertexCount <= MaxBatchVertices)
            {
                vertices += items[end].Mesh.VertexCount;
                end++;
            }
            if (end - i == 1)
            {
                output.Add(first);
            }
            else
            {
                output.Add(NextBatch().Fill(items[i..end], vertices));
                BatchedItems += end - i;
            }
            i = end;
        }
    }

    // An opaque item drawn with depth writes and no blending: what shows of it does not depend on when it is drawn.
    private static bool OrderFree(in DrawItem item) =>
        !item.Blend.IsTransparent && item.Blend.DepthWrite && item.Blend.SourceFactor == BlendFactor.One && item.Blend.DestinationFactor == BlendFactor.Zero;

    // Sorts the order-free batchable items into groups drawn alike (each within the batch's vertex limit).
    private void Group(ReadOnlySpan<DrawItem> items)
    {
        if (_groupOf.Length < items.Length)
        {
            _groupOf = new int[Math.Max(items.Length, _groupOf.Length * 2)];
        }
        _groupCount = 0;
        for (int i = 0; i < items.Length; i++)
        {
            _groupOf[i] = -1;
            var item = items[i];
            if (!OrderFree(item) || !CanBatch(item))
            {
                continue;
            }
            int found = -1;
            for (int g = 0; g < _groupCount && found < 0; g++)
            {
                var group = _groups[g];
                if (DrawnAlike(items[group.First], item) && group.Vertices + item.Mesh.VertexCount <= MaxBatchVertices)
                {
                    found = g;
                }
            }
            if (found < 0)
            {
                if (_groupCount == _groups.Count)
                {
                    _groups.Add(new ItemGroup());
                }
                found = _groupCount++;
                var fresh = _groups[found];
                fresh.First = i;
                fresh.Vertices = 0;
                fresh.Members.Clear();
                int ordinal = 0;
                for (int g = 0; g < found; g++)
                {
                    ordinal += DrawnAlike(items[_groups[g].First], item) ? 1 : 0;
                }
                fresh.Ordinal = ordinal;
            }
            _groups[found].Members.Add(i);
            _groups[found].Vertices += item.Mesh.VertexCount;
            _groupOf[i] = found;
        }
    }

    private DrawItem EmitGroup(ReadOnlySpan<DrawItem> items, ItemGroup group)
    {
        var members = group.Members;
        if (members.Count == 1)
        {
            return items[members[0]];
        }
        // In scene order, which stays while things move: the batch then only rewrites the members that moved.
        if (_gathered.Length < members.Count)
        {
            _gathered = new DrawItem[Math.Max(members.Count, _gathered.Length * 2)];
        }
        var gathered = _gathered.AsSpan(0, members.Count);
        for (int k = 0; k < members.Count; k++)
        {
            gathered[k] = items[members[k]];
        }
        gathered.Sort(BySequence);
        _groupBatches++;
        BatchedItems += members.Count;
        var first = items[group.First];
        var batch = KeptBatch(first, group.Ordinal).Fill(gathered, group.Vertices);
        // Drawn where its first member stands in the list.
        return batch with { Distance = first.Distance, Sequence = first.Sequence };
    }

    // The batch that held the same way of drawing (the ordinal-th group of it) before, or a new one.
    private Batch KeptBatch(in DrawItem first, int ordinal)
    {
        for (int k = 0; k < _kept.Count; k++)
        {
            var (blend, shader, number, batch) = _kept[k];
            if (number == ordinal && blend == first.Blend && string.Equals(shader, first.Material.Shader, StringComparison.Ordinal))
            {
                return batch;
            }
        }
        var made = new Batch(_batches.Count + _kept.Count);
        _kept.Add((first.Blend, first.Material.Shader, ordinal, made));
        return made;
    }

    /// <summary>Order-free items of one way of drawing: where the first stands, the positions of all, their vertices.</summary>
    private sealed class ItemGroup
    {
        public int First { get; set; }

        public int Ordinal { get; set; }

        public int Vertices { get; set; }

        public List<int> Members { get; } = [];
    }

    // A filter's drawn copy (a rope between its steps) is written afresh every frame, often with a new size: in a batch
    // it would make the whole batch be written again each frame, so it is drawn on its own.
    private bool CanBatch(in DrawItem item)
    {
        var mesh = item.Mesh;
        return mesh.VertexCount is > 0 and <= MaxItemVertices && mesh.Normals.Length >= mesh.VertexCount && _readsOnlyColour(item.Material)
            && item.Renderer?.Filter is not { HasDrawMesh: true };
    }

    private static bool DrawnAlike(in DrawItem a, in DrawItem b) =>
        a.Blend == b.Blend && string.Equals(a.Material.Shader, b.Material.Shader, StringComparison.Ordinal);

    private Batch NextBatch()
    {
        if (_used == _batches.Count)
        {
            _batches.Add(new Batch(_batches.Count));
        }
        return _batches[_used++];
    }

    /// <summary>One batch's mesh, material, and what its members were when it was last written.</summary>
    private sealed class Batch
    {
        private readonly Mesh _mesh;
        private readonly Material _material = new("Batch") { Color = Color.White };
        private Member[] _members = [];
        private int _count;

        public Batch(int number)
        {
            _mesh = new Mesh($"Batch {number}");
        }

        public DrawItem Fill(ReadOnlySpan<DrawItem> run, int vertices)
        {
            var first = run[0];
            if (!string.Equals(_material.Shader, first.Material.Shader, StringComparison.Ordinal))
            {
                _material.Shader = first.Material.Shader;
            }
            if (SameShapes(run))
            {
                Update(run);
            }
            else
            {
                Write(run, vertices);
            }
            int renderers = 0;
            foreach (var item in run)
            {
                renderers += item.Renderers;
            }
            return new DrawItem(first.Renderer, _mesh, _material, Matrix4x4.Identity, first.Blend, first.Distance, first.Sequence, renderers);
        }

        // The same meshes in the same order as when last written: every member keeps its place in the batch.
        private bool SameShapes(ReadOnlySpan<DrawItem> run)
        {
            if (run.Length != _count)
            {
                return false;
            }
            for (int i = 0; i < run.Length; i++)
            {
                if (!_members[i].SameShape(run[i]))
                {
                    return false;
                }
            }
            return true;
        }

        // Writes again only the members that moved or were recoloured, and tells the mesh which parts changed.
        private void Update(ReadOnlySpan<DrawItem> run)
        {
            var parts = MeshParts.None;
            int v = 0;
            for (int i = 0; i < run.Length; i++)
            {
                var item = run[i];
                ref readonly var member = ref _members[i];
                int count = item.Mesh.VertexCount;
                bool moved = item.World != member.World;
                bool recoloured = !member.SameColour(item);
                if (moved)
                {
                    WorldMesh.Place(item.Mesh, item.World, _mesh.Vertices.AsSpan(v, count), _mesh.Normals.AsSpan(v, count));
                    parts |= MeshParts.Positions | MeshParts.Normals;
                }
                if (recoloured)
                {
                    WriteColours(item, _mesh.Colors.AsSpan(v, count));
                    parts |= MeshParts.Colors;
                }
                if (moved || recoloured)
                {
                    _members[i] = new Member(item);
                }
                v += count;
            }
            if (parts != MeshParts.None)
            {
                _mesh.MarkChanged(parts);
            }
        }

        private void Write(ReadOnlySpan<DrawItem> run, int vertices)
        {
            int indices = 0;
            foreach (var item in run)
            {
                indices += item.Mesh.IndexCount;
            }
            if (_mesh.Vertices.Length < vertices || _mesh.Triangles.Length < indices)
            {
                // Runs change length from frame to frame as the characters move between them: grown by half again at
                // least, a batch soon fits whatever run it is given.
                _mesh.Reserve(Math.Max(vertices, _mesh.Vertices.Length * 3 / 2), Math.Max(indices, _mesh.Triangles.Length * 3 / 2), withNormals: true, withColors: true);
            }
            _mesh.Reserve(vertices, indices, withNormals: true, withColors: true);
            if (_members.Length < run.Length)
            {
                Array.Resize(ref _members, Math.Max(run.Length, _members.Length * 2));
            }
            _count = run.Length;
            int v = 0;
            int t = 0;
            for (int i = 0; i < run.Length; i++)
            {
                var item = run[i];
                var mesh = item.Mesh;
                WorldMesh.Write(mesh, item.World, _mesh.Vertices.AsSpan(v), _mesh.Normals.AsSpan(v), _mesh.Triangles.AsSpan(t), v);
                WriteColours(item, _mesh.Colors.AsSpan(v, mesh.VertexCount));
                _members[i] = new Member(item);
                v += mesh.VertexCount;
                t += mesh.IndexCount;
            }
            _mesh.MarkChanged();
        }

        // The shader multiplies the material's colour by the vertex colour; here the product is made once.
        private static void WriteColours(in DrawItem item, Span<Color> target)
        {
            var tint = item.Material.Color;
            var own = item.Mesh.Colors;
            if (own.Length >= item.Mesh.VertexCount)
            {
                for (int k = 0; k < target.Length; k++)
                {
                    var c = own[k];
                    target[k] = new Color(tint.R * c.R, tint.G * c.G, tint.B * c.B, tint.A * c.A);
                }
            }
            else
            {
                target.Fill(tint);
            }
        }
    }

    /// <summary>What a batch member was drawn as: its mesh and material with their versions, and its placement.</summary>
    private readonly struct Member
    {
        private readonly Mesh _mesh;
        private readonly int _meshVersion;
        private readonly int _vertexCount;
        private readonly int _indexCount;
        private readonly Material _material;
        private readonly int _materialVersion;

        public Member(in DrawItem item)
        {
            _mesh = item.Mesh;
            _meshVersion = item.Mesh.Version;
            _vertexCount = item.Mesh.VertexCount;
            _indexCount = item.Mesh.IndexCount;
            _material = item.Material;
            _materialVersion = item.Material.Version;
            World = item.World;
        }

        public Matrix4x4 World { get; }

        /// <summary>The same mesh, unchanged (its colours included): the member's vertices and triangles stay where they are.</summary>
        public bool SameShape(in DrawItem item) =>
            ReferenceEquals(item.Mesh, _mesh) && item.Mesh.Version == _meshVersion && item.Mesh.VertexCount == _vertexCount && item.Mesh.IndexCount == _indexCount;

        public bool SameColour(in DrawItem item) => ReferenceEquals(item.Material, _material) && item.Material.Version == _materialVersion;
    }
}
