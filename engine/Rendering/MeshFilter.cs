using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rendering;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private Mesh? _drawMesh;

    public Mesh? Mesh
    {
        get => Read(_mesh);
        set => _mesh = value;
    }

    /// <summary>
    /// Drawn instead of <see cref="Mesh"/> when set: a copy of the shape placed where it is seen this frame (a rope
    /// between its last two steps), while colliders and queries keep using <see cref="Mesh"/>.
    /// </summary>
    public Mesh? DrawMesh
    {
        get => Read(_drawMesh);
        set => _drawMesh = value;
    }

    /// <summary>True when a <see cref="DrawMesh"/> is set (read without handing it out).</summary>
    internal bool HasDrawMesh => _drawMesh is not null;

    /// <summary>
    /// Called with <see cref="Mesh"/> or <see cref="DrawMesh"/> as it is handed out, for a component that writes its
    /// mesh only when something reads it (the rope's tube): it brings that mesh up to date first. Null: the meshes
    /// are handed out as they are.
    /// </summary>
    public Action<Mesh>? BeforeRead { get; set; }

    private Mesh? Read(Mesh? mesh)
    {
        if (mesh is not null)
        {
            BeforeRead?.Invoke(mesh);
        }
        return mesh;
    }
}
