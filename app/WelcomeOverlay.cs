/*
 * Draws a title and subtitle over the frame, taken from the current scene's title component. Paint
 * derives the sizes and positions from the frame height and hands each line to Centred, which
 * measures and draws it.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Raylib;
using Cordon.Engine.SceneGraph;

namespace Cordon.App;

/// <summary>Paints the loaded scene's <see cref="WelcomeTitle"/>, centred near the top of the picture.</summary>
public sealed class WelcomeOverlay : IOverlayPainter
{
    private Scene? _scene;
    private WelcomeTitle? _title;

    public void Paint(GameRuntime runtime, OverlayFrame frame)
    {
        if (!ReferenceEquals(_scene, runtime.Scene))
        {
            // Looked up once per scene.
            _scene = runtime.Scene;
            // A null result is remembered too, so a title added after this lookup stays unseen
            // until the scene changes.
            _title = _scene.FindFirst<WelcomeTitle>();
        }
        if (_title is null || !_title.IsActiveAndEnabled)
        {
            return;
        }
        var font = frame.Fonts.Get(96);
        float titleSize = frame.Height * 0.085f;
        Centred(frame, font, _title.Text, frame.Height * 0.08f, titleSize, new Raylib_cs.Color(255, 255, 255, 255));
        // With a frame 1000 high the title is 85 high at 80, so the subtitle starts at 80 + 97.75,
        // rounded to 178.
        Centred(frame, font, _title.Subtitle, frame.Height * 0.08f + titleSize * 1.15f, titleSize * 0.32f, new Raylib_cs.Color(20, 30, 60, 255));
    }

    private static void Centred(OverlayFrame frame, Raylib_cs.Font font, string text, float top, float size, Raylib_cs.Color color)
    {
        if (text.Length == 0)
        {
            return;
        }
        var measured = frame.Fonts.MeasureText(font, text, size);
        var at = new Vector2(MathF.Round((frame.Width - measured.X) * 0.5f), MathF.Round(top));
        // The shadow goes first so that the text covers it.
        frame.Fonts.DrawText(font, text, at + new Vector2(0f, size * 0.05f), size, new Raylib_cs.Color(0, 0, 0, 90));
        frame.Fonts.DrawText(font, text, at, size, color);
    }
}
