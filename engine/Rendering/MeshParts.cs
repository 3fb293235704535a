namespace Cordon.Engine.Rendering;

/// <summary>The parts of a <see cref="Mesh"/> a change touched (see <see cref="Mesh.MarkChanged(MeshParts)"/>), so that a renderer can upload only those.</summary>
[Flags]
public enum MeshParts
{
    None = 0,

    /// <summary>The vertex positions.</summary>
    Positions = 1,

    /// <summary>The vertex normals.</summary>
    Normals = 2,

    /// <summary>The vertex colours.</summary>
    Colors = 4,

    /// <summary>The triangle indices.</summary>
    Triangles = 8,

    All = Positions | Normals | Colors | Triangles,
}
