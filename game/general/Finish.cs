using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.General;

/// <summary>Marks the finish zone: it sits on the zone's trigger collider, and the policeman recognises the finish by it.</summary>
public sealed class Finish : Behaviour
{
}
