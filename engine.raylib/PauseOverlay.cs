/*
 * Draws the pause screen afresh from GamePause's state on each Paint call and keeps nothing
 * between calls. Paint works back to front, since later shapes cover earlier ones: dimming layer,
 * title, buttons, then the volume rows through PaintVolumeRow. Both methods leave boxes with a
 * centred label to DrawButton. Rectangles, labels and the focus index come from GamePause, worked
 * out for the picture's size in pixels.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.UI;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Paints the game's pause (<see cref="GamePause"/>) while it is up: a dimmed picture, "Paused", the Resume and
/// Quit buttons and the sound and music volume rows, with a ring round the focused one. It decides nothing; the pause itself lives in the engine.
/// </summary>
public sealed class PauseOverlay : IOverlayPainter
{
    /// <summary>
    /// Indexed by button position in Paint, so it needs at least one colour for each entry of
    /// GamePause.Labels.
    /// </summary>
    private static readonly Raylib_cs.Color[] ButtonColours = [new(46, 160, 90, 255), new(90, 98, 120, 255)];

    public void Paint(GameRuntime runtime, OverlayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(frame);
        // A missing pause system and one that is not paused both end here, leaving the picture
        // untouched.
        if (runtime.FindSystem<GamePause>() is not { IsPaused: true } pause)
        {
            return;
        }
        int w = frame.Width;
        int h = frame.Height;
        Raylib_cs.Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 24, 170));
        // The font is loaded at a whole size of at least 16 but drawn at the exact one: a height
        // of 720 loads 51 and draws at about 51.4.
        var font = frame.Fonts.Get(Math.Max(16, h / 14));
        float title = h / 14f;
        var size = frame.Fonts.MeasureText(font, GamePause.Title, title);
        frame.Fonts.DrawText(font, GamePause.Title, new Vector2((w - size.X) / 2f, h * 0.3f), title, Raylib_cs.Color.White);
        for (int i = 0; i < GamePause.Labels.Length; i++)
        {
            var (x, y, bw, bh) = GamePause.ButtonRect(i, w, h);
            var rect = new Rectangle(x, y, bw, bh);
            // The ring is a larger white box drawn first; the button then covers its middle and
            // leaves only the rim.
            if (i == pause.Focused)
            {
                float ring = MathF.Max(3f, bh * 0.08f);
                Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(x - ring, y - ring, bw + 2f * ring, bh + 2f * ring), 0.4f, 8, Raylib_cs.Color.White);
            }
            DrawButton(frame, rect, GamePause.Labels[i], ButtonColours[i]);
        }
        for (int row = 0; row < GamePause.VolumeLabels.Length; row++)
        {
            PaintVolumeRow(frame, pause, row, w, h);
        }
    }

    // "Sound" or "Music" at the left, then the lower key, the stored value and the raise key.
    private static void PaintVolumeRow(OverlayFrame frame, GamePause pause, int row, int width, int height)
    {
        var (area, lower, raise) = GamePause.VolumeRect(row, width, height);
        var rect = new Rectangle(area.X, area.Y, area.Width, area.Height);
        // Focus runs on from the buttons into the rows: with two buttons, row 0 has focus index 2
        // and row 1 has 3.
        if (pause.Focused == GamePause.Labels.Length + row)
        {
            float ring = MathF.Max(3f, area.Height * 0.08f);
            Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(rect.X - ring, rect.Y - ring, rect.Width + 2f * ring, rect.Height + 2f * ring), 0.4f, 8, Raylib_cs.Color.White);
        }
        Raylib_cs.Raylib.DrawRectangleRounded(rect, 0.35f, 8, RowColour);
        float size = area.Height * 0.45f;
        var font = frame.Fonts.Get((int)MathF.Max(16f, size));
        string label = GamePause.VolumeLabels[row];
        var labelSize = frame.Fonts.MeasureText(font, label, size);
        frame.Fonts.DrawText(font, label, new Vector2(area.X + (area.Height * 0.35f), area.Y + (area.Height - labelSize.Y) / 2f), size, Raylib_cs.Color.White);
        DrawButton(frame, new Rectangle(lower.X, lower.Y, lower.Width, lower.Height), LowerLabel, KeyColour);
        DrawButton(frame, new Rectangle(raise.X, raise.Y, raise.Width, raise.Height), RaiseLabel, KeyColour);
        int volume = pause.VolumeOf(row);
        // A volume on a step takes its ready-made text; one between steps is formatted here, which
        // allocates a string.
        string value = volume % Audio.SoundSettings.Step == 0 ? ValueTexts[volume / Audio.SoundSettings.Step] : volume.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var valueSize = frame.Fonts.MeasureText(font, value, size);
        // Centres the value in the gap between the two keys: a gap from 300 to 380 and a text 40
        // wide start it at 320.
        float between = lower.X + lower.Width;
        frame.Fonts.DrawText(font, value, new Vector2(between + (raise.X - between - valueSize.X) / 2f, area.Y + (area.Height - valueSize.Y) / 2f), size, Raylib_cs.Color.White);
    }

    private const string LowerLabel = "-";
    private const string RaiseLabel = "+";
    private static readonly Raylib_cs.Color RowColour = new(40, 46, 64, 255);
    private static readonly Raylib_cs.Color KeyColour = new(41, 92, 210, 255);

    // The volumes move in steps; their texts are made once so that painting allocates nothing.
    private static readonly string[] ValueTexts =
        [.. Enumerable.Range(0, (Audio.SoundSettings.MaxVolume / Audio.SoundSettings.Step) + 1).Select(i => (i * Audio.SoundSettings.Step).ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Text is 45% of the box's height; only the loaded font size stops at 16, so a box 20 high
    /// draws its label at 9.
    /// </summary>
    private static void DrawButton(OverlayFrame frame, Rectangle rect, string label, Raylib_cs.Color color)
    {
        Raylib_cs.Raylib.DrawRectangleRounded(rect, 0.35f, 8, color);
        float size = rect.Height * 0.45f;
        var font = frame.Fonts.Get((int)MathF.Max(16f, size));
        var text = frame.Fonts.MeasureText(font, label, size);
        frame.Fonts.DrawText(font, label, new Vector2(rect.X + (rect.Width - text.X) / 2f, rect.Y + (rect.Height - text.Y) / 2f), size, Raylib_cs.Color.White);
    }
}
