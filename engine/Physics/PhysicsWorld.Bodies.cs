namespace Cordon.Engine.Physics;

// Rigid bodies, stepped by a Jitter2 world.
public sealed partial class PhysicsWorld
{
    private void StepBodies(float dt)
    {
    }

    private void ClearBodies()
    {
    }

    private void DropDestroyedBodies()
    {
    }
}
