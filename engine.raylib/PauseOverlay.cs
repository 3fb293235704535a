using System.Numerics;
using Cordon.Engine.Core;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// The window's pause: Esc, or the window losing focus, stops game time and hands the pointer back to the
/// desktop; a dimmed picture shows "Paused" with a Resume and a Quit button. Esc, Enter or Space (or the Resume
/// button) resumes, Q or the Quit button quits. While paused the game sees no input at all.
/// </summary>
public sealed class PauseOverlay : IOverlayPainter
{
    private const string ResumeLabel = "Resume";
    private const string QuitLabel = "Quit";

    private float _timeScaleBeforePause = 1f;

    /// <summary>True while the game is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Pauses, keeping the time scale to restore.</summary>
    public void Pause(GameRuntime runtime)
    {
        if (IsPaused)
        {
            return;
        }
        IsPaused = true;
        _timeScaleBeforePause = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
        runtime.Input.ReleaseAll();
    }

    /// <summary>Resumes with the time scale the game had.</summary>
    public void Resume(GameRuntime runtime)
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        runtime.Time.TimeScale = _timeScaleBeforePause;
    }

    /// <summary>
    /// Reads the keys and the pointer for the pause before a frame; returns true when the game's own input should
    /// be polled this frame (not paused). A press on Quit asks the runtime to quit.
    /// </summary>
    internal bool Update(GameRuntime runtime, Letterbox box, bool focused)
    {
        if (!IsPaused)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape) || !focused)
            {
                Pause(runtime);
                return false;
            }
            return true;
        }
        if (!focused)
        {
            return false;
        }
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Q))
        {
            runtime.Quit();
            return false;
        }
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            Resume(runtime);
            return false;
        }
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            var point = box.WindowToPicture(Raylib_cs.Raylib.GetMousePosition());
            var (resume, quit) = Buttons(box.PixelWidth, box.PixelHeight);
            if (Contains(resume, point))
            {
                Resume(runtime);
            }
            else if (Contains(quit, point))
            {
                runtime.Quit();
            }
        }
        return false;
    }

    public void Paint(GameRuntime runtime, OverlayFrame frame)
    {
        if (!IsPaused)
        {
            return;
        }
        // The picture's projection has y down, which turns raylib's shapes and glyphs to their back faces: without
        // this they are culled and the pause draws nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            PaintPanel(frame);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void PaintPanel(OverlayFrame frame)
    {
        int w = frame.Width;
        int h = frame.Height;
        Raylib_cs.Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 24, 170));
        var font = frame.Fonts.Get(Math.Max(16, h / 14));
        float title = h / 14f;
        var size = frame.Fonts.MeasureText(font, "Paused", title);
        frame.Fonts.DrawText(font, "Paused", new Vector2((w - size.X) / 2f, h * 0.3f), title, Raylib_cs.Color.White);
        var (resume, quit) = Buttons(w, h);
        DrawButton(frame, resume, ResumeLabel, new Raylib_cs.Color(46, 160, 90, 255));
        DrawButton(frame, quit, QuitLabel, new Raylib_cs.Color(90, 98, 120, 255));
    }

    private static void DrawButton(OverlayFrame frame, Rectangle rect, string label, Raylib_cs.Color color)
    {
        Raylib_cs.Raylib.DrawRectangleRounded(rect, 0.35f, 8, color);
        float size = rect.Height * 0.45f;
        var font = frame.Fonts.Get((int)MathF.Max(16f, size));
        var text = frame.Fonts.MeasureText(font, label, size);
        frame.Fonts.DrawText(font, label, new Vector2(rect.X + (rect.Width - text.X) / 2f, rect.Y + (rect.Height - text.Y) / 2f), size, Raylib_cs.Color.White);
    }

    /// <summary>The two buttons in picture pixels (top-left origin).</summary>
    private static (Rectangle Resume, Rectangle Quit) Buttons(int width, int height)
    {
        float w = width * 0.56f;
        float h = height * 0.075f;
        float x = (width - w) / 2f;
        return (new Rectangle(x, height * 0.45f, w, h), new Rectangle(x, height * 0.45f + h * 1.4f, w, h));
    }

    private static bool Contains(Rectangle rect, Vector2 point) =>
        point.X >= rect.X && point.X <= rect.X + rect.Width && point.Y >= rect.Y && point.Y <= rect.Y + rect.Height;
}
