namespace Cordon.Engine.Rendering;

/// <summary>
/// A simpler form of a mesh, for drawing it small: <paramref name="Mesh"/>, whose surface strays at most
/// <paramref name="Deviation"/> (in the mesh's own units) from the shape the full mesh stands for.
/// </summary>
public readonly record struct SimplerMesh(Mesh Mesh, float Deviation);
