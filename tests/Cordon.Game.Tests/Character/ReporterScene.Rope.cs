using System.Numerics;
using Cordon.Engine.Physics;
using Cordon.Engine.Rope;
using Cordon.Engine.SceneGraph;

namespace Cordon.Game.Tests.Character;

internal sealed partial class ReporterScene
{
    /// <summary>
    /// A box on the layer "Rope" standing in for the rope's own collider: with <paramref name="ropeActor"/> it carries
    /// a rope actor (not simulated: no solver above it), so the camera men's probes detect it; without, it is some
    /// other object on that layer.
    /// </summary>
    public SceneObject RopeWall(Vector3 center, Vector3 size, bool ropeActor = true, string name = "RopeWall")
    {
        var wall = Scene.CreateObject(name);
        wall.Layer = Runtime.Layers.Require("Rope");
        wall.Transform.Position = center;
        wall.AddComponent(new BoxCollider { Size = size });
        if (ropeActor)
        {
            wall.AddComponent(new RopeActor { PoolSize = 2, Spacing = 0.1f });
        }
        return wall;
    }
}
