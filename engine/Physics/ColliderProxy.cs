using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Cordon.Engine.Physics;

/// <summary>A collider's entry in the physics world's Jitter2 dynamic tree: its world bounds as of the last refresh.</summary>
internal sealed class ColliderProxy(Collider owner) : IDynamicTreeProxy
{
    public Collider Owner { get; } = owner;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; set; }

    public void CopyBounds() => WorldBoundingBox = new JBoundingBox(Owner.BoundsMin, Owner.BoundsMax);
}
