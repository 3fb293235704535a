namespace Cordon.Engine.Rendering;

/// <summary>The four blend set-ups <see cref="Material.ApplyBlendMode"/> writes.</summary>
public enum MaterialBlendMode
{
    /// <summary>Solid, writes depth; render queue −1 (the shader's default, geometry).</summary>
    Opaque = 0,

    /// <summary>Solid where alpha reaches "_Cutoff", nothing elsewhere; writes depth; queue 2450.</summary>
    Cutout = 1,

    /// <summary>Colour and lighting fade with alpha (source alpha, one minus source alpha); no depth write; queue 3000.</summary>
    Fade = 2,

    /// <summary>Premultiplied alpha (one, one minus source alpha): glass-like; no depth write; queue 3000.</summary>
    Transparent = 3,
}
