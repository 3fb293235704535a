using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.Rope;

/// <summary>Marks the rope's fixed end in the level (the rope's start end is attached to this object).</summary>
public sealed class RopeRoot : Behaviour
{
}
