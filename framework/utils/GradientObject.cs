using System.Diagnostics.CodeAnalysis;

namespace GradientSkybox;

/// <summary>A configuration asset holding one colour gradient for a sky; nothing reads it while the game runs.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Authored field name of the asset.")]
public sealed class GradientObject
{
    /// <summary>The sky's gradient; white and opaque from 0 to 1 when the asset is created.</summary>
    public Gradient gradient = new();
}
