using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Rope;

/// <summary>Marks the rope's free end (the rope's end end is attached to this object, which follows the policeman during play).</summary>
public sealed class RopeHead : Behaviour
{
}
