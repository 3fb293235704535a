using Cordon.Engine.Debug;
using Cordon.Engine.Physics;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.General;

/// <summary>
/// A debugging probe for building levels. Every frame it draws a red debug line (shown only while the debug overlay
/// is on) from its object's position to the point <see cref="Reach"/> world units ahead along the object's forward
/// direction, and sweeps a sphere of radius <see cref="ProbeRadius"/> the same way against the layer "Rope": when it
/// touches a collider, the collider's object name is written to the log as a message, once per frame for as long as
/// the rope stays within reach. Without a "Rope" layer in the runtime's table it reports one error at creation and
/// only draws its line.
/// </summary>
public sealed class Dev : Behaviour
{
    /// <summary>Length of the line and of the sweep, world units.</summary>
    public const float Reach = 5f;

    /// <summary>Radius of the swept sphere, world units.</summary>
    public const float ProbeRadius = 2f;

    /// <summary>Name of the layer the rope's colliders are on.</summary>
    public const string RopeLayerName = "Rope";

    private LayerMask _ropeMask = LayerMask.Nothing;

    protected override void OnCreate()
    {
        int layer = Runtime.Layers.NameToLayer(RopeLayerName);
        if (layer < 0)
        {
            Runtime.Log.Error($"Dev on '{SceneObject.Name}': the runtime has no layer \"{RopeLayerName}\"; rope hits are not probed");
            return;
        }
        _ropeMask = LayerMask.Of(layer);
    }

    protected override void OnFrame()
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        DebugDrawing.Of(Runtime).Line(origin, origin + forward * Reach, Color.Red);
        if (_ropeMask.Value == 0)
        {
            return;
        }
        if (PhysicsWorld.Of(Runtime).SphereCast(origin, ProbeRadius, forward, Reach, _ropeMask, out PhysicsHit hit))
        {
            Runtime.Log.Message(hit.Collider.SceneObject.Name);
        }
    }
}
