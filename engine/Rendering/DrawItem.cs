using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// One mesh to draw for one camera: its renderer, mesh and material, the object's local-to-world matrix
/// (row-vector convention), the resolved blend, the distance from the camera to the mesh's centre (world units), and
/// how many renderers it draws: more than one for a merged static mesh (already in world space; <see cref="Renderer"/>
/// is then the first of them). <see cref="IsStatic"/> marks a merged static mesh: it looks the same from frame to frame
/// until the draw list's <see cref="DrawList.StaticVersion"/> changes.
/// </summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, SurfaceBlend Blend, float Distance, int Sequence, int Renderers = 1, bool IsStatic = false);
