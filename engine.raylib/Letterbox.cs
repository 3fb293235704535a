using System.Numerics;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Where the portrait picture sits in the window: the largest rectangle of the picture's aspect centred in the
/// window (bars fill the rest), in screen units, and the picture's size in pixels (screen units times the display scale).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, int PixelWidth, int PixelHeight)
{
    /// <summary>Width over height of the game's picture: portrait 9:16.</summary>
    public const float PictureAspect = 9f / 16f;

    /// <summary>The letterbox of a window of <paramref name="windowWidth"/>×<paramref name="windowHeight"/> screen units at display scale <paramref name="scale"/>.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, float scale)
    {
        windowWidth = MathF.Max(windowWidth, 1f);
        windowHeight = MathF.Max(windowHeight, 1f);
        scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        float width = windowWidth;
        float height = width / PictureAspect;
        if (height > windowHeight)
        {
            height = windowHeight;
            width = height * PictureAspect;
        }
        float x = MathF.Floor((windowWidth - width) * 0.5f);
        float y = MathF.Floor((windowHeight - height) * 0.5f);
        return new Letterbox(x, y, width, height, Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    /// <summary>A point of the window (screen units, top-left origin) as a pixel of the picture (top-left origin, y down).</summary>
    public Vector2 WindowToPicture(Vector2 window) =>
        new((window.X - X) * (PixelWidth / Width), (window.Y - Y) * (PixelHeight / Height));
}
