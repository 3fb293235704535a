using System.Globalization;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;

namespace Template.Scripts.Utils;

/// <summary>
/// A frame-time label for the top-left corner of the screen: the smoothed unscaled frame time in milliseconds and
/// the frame rate it gives, drawn every frame through the immediate overlay.
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    /// <summary>Colour of the label's text (red, green, blue, alpha).</summary>
    public static readonly Color TextColor = new(0f, 0f, 0.5f, 1f);

    // Smoothed unscaled frame time, seconds.
    private float _deltaTime;

    /// <summary>Smoothed unscaled frame time, seconds (0 before the first frame).</summary>
    public float DeltaTime => _deltaTime;

    /// <summary>"{ms} ms ({fps} fps)", milliseconds with one decimal and the frame rate as a whole number, current culture.</summary>
    public string Text => string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", _deltaTime * 1000f, 1f / _deltaTime);

    /// <summary>Font size in pixels: 2 % of the screen height, rounded down.</summary>
    public int FontSize => (int)Runtime.Input.ScreenSize.Y * 2 / 100;

    /// <summary>Rectangle of the label in pixels from the top-left corner: the full screen width, one font size high.</summary>
    public (int X, int Y, int Width, int Height) Rect => (0, 0, (int)Runtime.Input.ScreenSize.X, FontSize);

    protected override void OnFrame() => _deltaTime += (Runtime.Time.UnscaledDeltaTime - _deltaTime) * 0.1f;

    protected override void OnAfterFrame()
    {
        var (x, y, width, height) = Rect;
        ImmediateOverlay.Of(Runtime).Label(x, y, width, height, Text, FontSize, TextColor);
    }
}
