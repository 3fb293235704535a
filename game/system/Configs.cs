using _Project.Scripts.Configs.SObjects;
using Cordon.Engine.SceneGraph;

namespace _Project.Scripts.System;

/// <summary>
/// The level's tuning: the shared <see cref="GeneralConfigs"/> and the rope allowance at the start. Sits on the
/// scene's system object, where the injection container offers it; read-only during play.
/// </summary>
public sealed class Configs : Behaviour
{
    /// <summary>The tuning shared by the levels.</summary>
    public GeneralConfigs GeneralConfigs = new();

    /// <summary>The rest length up to which the rope may pay out at the start of the level, world units (at least 0).</summary>
    public float StartRopeLen = 20f;
}
