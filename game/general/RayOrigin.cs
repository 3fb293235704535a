using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.General;

/// <summary>Marks the point from which a camera man casts his forward probes for the rope (a child at chest height).</summary>
public sealed class RayOrigin : Behaviour
{
}
