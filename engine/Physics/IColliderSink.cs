namespace Cordon.Engine.Physics;

/// <summary>
/// Receives colliders from the physics world's queries; a struct so that queries allocate nothing. The query is still
/// walking the tree while <see cref="Add"/> runs: collect there, and start no other physics query from it.
/// </summary>
public interface IColliderSink
{
    void Add(Collider collider);
}
