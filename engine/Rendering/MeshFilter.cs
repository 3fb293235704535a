using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Rendering;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Drawn instead of <see cref="Mesh"/> when set: a copy of the shape placed where it is seen this frame (a rope
    /// between its last two steps), while colliders and queries keep using <see cref="Mesh"/>.
    /// </summary>
    public Mesh? DrawMesh { get; set; }
}
