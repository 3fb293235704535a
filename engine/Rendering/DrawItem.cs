using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// One mesh to draw for one camera: its renderer, mesh and material, the object's local-to-world matrix
/// (row-vector convention), the resolved blend, and the distance from the camera to the mesh's centre (world units).
/// </summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, SurfaceBlend Blend, float Distance, int Sequence);
