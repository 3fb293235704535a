using Cordon.Engine.Rendering;

namespace Cordon.Engine.UI;

/// <summary>A picture for an <see cref="Image"/>: a region of a texture (pixels, top-left origin), or a plain shape when there is no texture.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture = null, UiRect? region = null)
    {
        Name = name;
        Texture = texture;
        Region = region ?? (texture is null ? default : new UiRect(0f, 0f, texture.Width, texture.Height));
    }

    /// <summary>A plain rounded rectangle, shared: a sprite never changes once made.</summary>
    public static Sprite Rounded { get; } = new("rounded") { Shape = SpriteShape.RoundedRectangle };

    /// <summary>A plain filled ellipse, shared.</summary>
    public static Sprite Round { get; } = new("round") { Shape = SpriteShape.Ellipse };

    /// <summary>A plain ellipse outline, shared.</summary>
    public static Sprite Ring { get; } = new("ring") { Shape = SpriteShape.Ring };

    public string Name { get; }

    /// <summary>The texture the picture comes from; null for a plain filled shape.</summary>
    public Texture? Texture { get; }

    /// <summary>The part of <see cref="Texture"/> shown, pixels from its top-left corner.</summary>
    public UiRect Region { get; }

    /// <summary>The shape drawn when there is no texture.</summary>
    public SpriteShape Shape { get; init; } = SpriteShape.Rectangle;
}

/// <summary>Shapes an <see cref="Image"/> without a texture can take.</summary>
public enum SpriteShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by a quarter of its shorter side.</summary>
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle.</summary>
    Ellipse,

    /// <summary>The outline of an ellipse, a tenth of the shorter side thick.</summary>
    Ring,
}
