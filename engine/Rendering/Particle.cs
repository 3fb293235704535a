using System.Numerics;

namespace Cordon.Engine.Rendering;

/// <summary>One live particle: world position and velocity (units, units per second), colour, size (world units across), age and lifetime (seconds).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>Colour with the fade over the particle's life applied (alpha falls to 0 over its last third when fading).</summary>
    public readonly Color ColorAt(bool fadeOut)
    {
        if (!fadeOut || Lifetime <= 0f)
        {
            return Color;
        }
        float rest = 1f - Age / Lifetime;
        float alpha = Math.Clamp(rest * 3f, 0f, 1f);
        return Color with { A = Color.A * alpha };
    }
}
