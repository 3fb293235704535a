using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Physics;

/// <summary>A collision shape on a scene object. A trigger reports overlaps and blocks nothing.</summary>
public abstract class Collider : Component
{
    /// <summary>Whether the collider only reports overlaps (true) or also blocks movers (false).</summary>
    public bool IsTrigger { get; set; }
}
