using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, placed by <see cref="Center"/> in the object's local space and following
/// its transform. A trigger reports overlaps and blocks nothing. It belongs to its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Whether the collider only reports overlaps (true) or also blocks movers (false).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space, world units before the object's scale.</summary>
    public System.Numerics.Vector3 Center { get; set; }
}
