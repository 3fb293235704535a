using System.Numerics;
using Raylib_cs;

namespace Cordon.Engine.Raylib.Ui;

/// <summary>
/// What <see cref="UiPainter"/> paints into: a picture of <see cref="Width"/> × <see cref="Height"/> pixels with a 2D
/// projection already set (top-left origin, y down), the shipped font, and the GPU textures the renderer owns.
/// The window's overlay frame offers exactly these members.
/// </summary>
public interface IUiPaintTarget
{
    /// <summary>Width of the picture in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the picture in pixels.</summary>
    int Height { get; }

    IUiFonts Fonts { get; }

    /// <summary>The GPU texture behind an engine texture; render textures hold their picture bottom-up.</summary>
    bool TryGetTexture(Rendering.Texture texture, out Texture2D gpuTexture);
}

/// <summary>The shipped font at a pixel size, and text drawing and measuring that allocate nothing per call.</summary>
public interface IUiFonts
{
    /// <summary>The font rasterised at about <paramref name="pixelSize"/> pixels.</summary>
    Font Get(int pixelSize);

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>, <paramref name="size"/> units high.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, float spacing);

    /// <summary>Width and height of <paramref name="text"/> as <see cref="DrawText"/> draws it.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing);

    /// <summary>A texture coordinate where <paramref name="font"/>'s atlas is opaque white, for drawing shapes with it; false when it has none.</summary>
    bool TryGetWhiteTexel(Font font, out Vector2 uv);
}
