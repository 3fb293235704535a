using Cordon.Engine.Rendering;

namespace Cordon.Engine.Physics;

/// <summary>
/// A triangle mesh. The shape is built from the mesh's vertices when <see cref="SharedMesh"/> is assigned, and
/// only then: changing the mesh afterwards leaves the collider as it was until the mesh is assigned again.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeVersion++;
        }
    }

    /// <summary>Rises with every assignment of <see cref="SharedMesh"/>; the shape is rebuilt when it changes.</summary>
    public int ShapeVersion { get; private set; }
}
