using System.Numerics;
using Cordon.Engine.Core;

namespace Cordon.Engine.Rendering;

/// <summary>
/// The light of one runtime's world: a key light (the sun) from one side, a weaker fill light from the other so that
/// faces turned away from the sun keep their shape instead of going flat, and a sky-to-ground ambient term (faces
/// turned up take <see cref="SkyAmbient"/>, faces turned down <see cref="GroundAmbient"/>). Directions are the way the
/// light travels, in world space (they need not be unit length); colours are linear, 0–1. The window reads it every
/// frame.
/// </summary>
public sealed class Lighting
{
    /// <summary>Direction the sunlight travels: down, forward (+z) and to the right (+x).</summary>
    public Vector3 KeyDirection { get; set; } = new(0.45f, -1f, 0.5f);

    public Vector3 KeyColor { get; set; } = new(0.82f, 0.78f, 0.7f);

    /// <summary>Direction of the fill light: from the side opposite the sun, lower, and from the viewer.</summary>
    public Vector3 FillDirection { get; set; } = new(-0.8f, -0.45f, 0.35f);

    public Vector3 FillColor { get; set; } = new(0.16f, 0.19f, 0.26f);

    public Vector3 SkyAmbient { get; set; } = new(0.42f, 0.45f, 0.52f);

    public Vector3 GroundAmbient { get; set; } = new(0.3f, 0.29f, 0.27f);

    /// <summary>The lighting of <paramref name="runtime"/>.</summary>
    public static Lighting Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetGlobal(static () => new Lighting());
    }
}
