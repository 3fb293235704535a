namespace Cordon.Engine.Physics;

/// <summary>Receives colliders from the physics world's queries; a struct so that queries allocate nothing.</summary>
public interface IColliderSink
{
    void Add(Collider collider);
}
