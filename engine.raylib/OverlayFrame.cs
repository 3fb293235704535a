using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>What an <see cref="IOverlayPainter"/> paints into this frame. One object, reused every frame.</summary>
public sealed class OverlayFrame : Ui.IUiPaintTarget
{
    private readonly SceneRenderer _renderer;

    internal OverlayFrame(SceneRenderer renderer)
    {
        _renderer = renderer;
    }

    /// <summary>Width of the picture in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>Height of the picture in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>Pixels per screen unit (the display scale).</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>The shipped font, loaded at the sizes asked for.</summary>
    public FontLibrary Fonts => _renderer.Fonts;

    Ui.IUiFonts Ui.IUiPaintTarget.Fonts => _renderer.Fonts;

    /// <summary>
    /// The GPU texture behind an engine texture that the renderer owns (a camera's render texture once drawn into).
    /// Render textures hold their picture bottom-up: draw them with a negative source height.
    /// </summary>
    public bool TryGetTexture(Rendering.Texture texture, out Texture2D gpuTexture) => _renderer.TryGetTexture(texture, out gpuTexture);

    /// <summary>True while the debug overlay is switched on (F3).</summary>
    public bool DebugOverlay { get; internal set; }
}
