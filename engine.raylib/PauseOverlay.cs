using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.UI;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Paints the game's pause (<see cref="GamePause"/>) while it is up: a dimmed picture, "Paused", and the Resume and
/// Quit buttons with a ring round the focused one. It decides nothing; the pause itself lives in the engine.
/// </summary>
public sealed class PauseOverlay : IOverlayPainter
{
    private static readonly Raylib_cs.Color[] ButtonColours = [new(46, 160, 90, 255), new(90, 98, 120, 255)];

    public void Paint(GameRuntime runtime, OverlayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(frame);
        if (runtime.FindSystem<GamePause>() is not { IsPaused: true } pause)
        {
            return;
        }
        int w = frame.Width;
        int h = frame.Height;
        Raylib_cs.Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 24, 170));
        var font = frame.Fonts.Get(Math.Max(16, h / 14));
        float title = h / 14f;
        var size = frame.Fonts.MeasureText(font, GamePause.Title, title);
        frame.Fonts.DrawText(font, GamePause.Title, new Vector2((w - size.X) / 2f, h * 0.3f), title, Raylib_cs.Color.White);
        for (int i = 0; i < GamePause.Labels.Length; i++)
        {
            var (x, y, bw, bh) = GamePause.ButtonRect(i, w, h);
            var rect = new Rectangle(x, y, bw, bh);
            if (i == pause.Focused)
            {
                float ring = MathF.Max(3f, bh * 0.08f);
                Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(x - ring, y - ring, bw + 2f * ring, bh + 2f * ring), 0.4f, 8, Raylib_cs.Color.White);
            }
            DrawButton(frame, rect, GamePause.Labels[i], ButtonColours[i]);
        }
    }

    private static void DrawButton(OverlayFrame frame, Rectangle rect, string label, Raylib_cs.Color color)
    {
        Raylib_cs.Raylib.DrawRectangleRounded(rect, 0.35f, 8, color);
        float size = rect.Height * 0.45f;
        var font = frame.Fonts.Get((int)MathF.Max(16f, size));
        var text = frame.Fonts.MeasureText(font, label, size);
        frame.Fonts.DrawText(font, label, new Vector2(rect.X + (rect.Width - text.X) / 2f, rect.Y + (rect.Height - text.Y) / 2f), size, Raylib_cs.Color.White);
    }
}
