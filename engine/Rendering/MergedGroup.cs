using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Static renderers of one layer whose materials look alike, drawn as one world-space mesh with the first member's
/// material. Each member remembers what it was merged as (placement, mesh and material versions, layer), so that
/// <see cref="FindChange"/> can tell when the scene no longer matches the merged mesh.
/// </summary>
internal sealed class MergedGroup
{
    private readonly List<Member> _members = [];
    private int _vertices;

    public MergedGroup(StaticBatch batch, Material material, int layer)
    {
        Batch = batch;
        Material = material;
        Layer = layer;
    }

    public StaticBatch Batch { get; }

    /// <summary>The material the merged mesh is drawn with (every member's looks alike).</summary>
    public Material Material { get; }

    public int Layer { get; }

    /// <summary>The merged mesh, world space; null until <see cref="Merge"/>.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>Centre of the merged mesh's bounds, world space.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>True while the members are drawn as the merged mesh rather than one by one.</summary>
    public bool IsMerged { get; private set; }

    public IReadOnlyList<Member> Members => _members;

    /// <summary>The renderer that stands for the group in the draw list: its first member.</summary>
    public MeshRenderer Renderer => _members[0].Renderer;

    public bool Accepts(Member member) =>
        !IsMerged && member.Layer == Layer && _vertices + member.Mesh.VertexCount <= StaticBatch.MaxVertices && member.Material.LooksLike(Material);

    public void Add(Member member)
    {
        _members.Add(member);
        _vertices += member.Mesh.VertexCount;
        member.Renderer.MergedGroup = this;
    }

    /// <summary>Writes the members' meshes, placed in the world, into one mesh and starts drawing it instead of them.</summary>
    public void Merge()
    {
        int indices = 0;
        bool colours = false;
        foreach (var member in _members)
        {
            indices += member.Mesh.IndexCount;
            colours |= member.Mesh.Colors.Length >= member.Mesh.VertexCount;
        }
        var vertices = new Vector3[_vertices];
        var normals = new Vector3[_vertices];
        var colors = colours ? new Color[_vertices] : [];
        var triangles = new int[indices];
        int v = 0;
        int t = 0;
        foreach (var member in _members)
        {
            var mesh = member.Mesh;
            WorldMesh.Write(mesh, member.World, vertices.AsSpan(v), normals.AsSpan(v), triangles.AsSpan(t), v);
            if (colours)
            {
                for (int i = 0; i < mesh.VertexCount; i++)
                {
                    colors[v + i] = mesh.Colors.Length >= mesh.VertexCount ? mesh.Colors[i] : Color.White;
                }
            }
            v += mesh.VertexCount;
            t += mesh.IndexCount;
        }
        var merged = new Mesh($"Static {Material.Name} ({_members.Count})");
        merged.Set(vertices, triangles, normals, colors);
        var (min, max) = merged.Bounds();
        Centre = (min + max) * 0.5f;
        Mesh = merged;
        IsMerged = true;
    }

    /// <summary>The first member that no longer stands, shows or looks as it did when merged; null when none.</summary>
    public MeshRenderer? FindChange()
    {
        for (int i = 0; i < _members.Count; i++)
        {
            if (_members[i].HasChanged())
            {
                return _members[i].Renderer;
            }
        }
        return null;
    }

    /// <summary>Hands the members back to drawing one by one.</summary>
    public void Dissolve()
    {
        IsMerged = false;
        foreach (var member in _members)
        {
            if (ReferenceEquals(member.Renderer.MergedGroup, this))
            {
                member.Renderer.MergedGroup = null;
            }
        }
    }

    /// <summary>One merged renderer as it was when merged.</summary>
    internal sealed class Member
    {
        private readonly int _meshVersion;
        private readonly int _materialVersion;

        public Member(MeshRenderer renderer)
        {
            Renderer = renderer;
            Filter = renderer.SceneObject.GetComponent<MeshFilter>()!;
            Mesh = Filter.Mesh!;
            Material = renderer.SharedMaterial!;
            Layer = renderer.SceneObject.Layer;
            World = renderer.Transform.LocalToWorld;
            _meshVersion = Mesh.Version;
            _materialVersion = Material.Version;
        }

        public MeshRenderer Renderer { get; }

        public MeshFilter Filter { get; }

        public Mesh Mesh { get; }

        public Material Material { get; }

        public int Layer { get; }

        public Matrix4x4 World { get; }

        public bool HasChanged()
        {
            var sceneObject = Renderer.SceneObject;
            return !Renderer.Enabled || !Renderer.IsAlive || !Filter.IsAlive || !sceneObject.ActiveInHierarchy || !sceneObject.IsAlive
                || sceneObject.Layer != Layer
                || !ReferenceEquals(Renderer.SharedMaterial, Material) || Material.Version != _materialVersion
                || !ReferenceEquals(Filter.Mesh, Mesh) || Filter.DrawMesh is not null || Mesh.Version != _meshVersion
                || Renderer.Transform.LocalToWorld != World;
        }
    }
}
