using Cordon.Engine.Rendering;

namespace Cordon.Engine.UI;

/// <summary>Shows a texture (for instance a camera's render texture) stretched over its rectangle, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions of its size from its top-left corner.</summary>
    public UiRect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
