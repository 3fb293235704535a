/*
 * Turns a list of shapes into an image by drawing them on the GPU, reading the result back and
 * exporting it. TryOpen creates the window that supplies the graphics context and is the way to
 * get an instance, as the constructor is private. Save then draws the shapes in list order through
 * Paint, so later ones cover earlier ones, and can be called repeatedly until Dispose closes the
 * window and makes further saves throw.
 */
using Cordon.Engine.Rendering;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Paints <see cref="Sketch"/>es into PNG files through an off-screen render texture. Needs a display: it opens a
/// small hidden window for the graphics context and closes it when disposed.
/// </summary>
public sealed class SketchPainter : IDisposable
{
    private readonly FontLibrary _fonts = new();
    /// <summary>
    /// True from construction until Dispose; Save refuses to run once it is false, because the
    /// graphics context is gone.
    /// </summary>
    private bool _open;

    private SketchPainter()
    {
        _open = true;
    }

    /// <summary>A painter, or null with <paramref name="error"/> saying why (no display, no graphics library).</summary>
    public static SketchPainter? TryOpen(out string error)
    {
        if (!DisplayProbe.CanOpenWindow(out error))
        {
            return null;
        }
        // A missing or mismatched native library surfaces as an exception when a call into it is
        // bound, so these three kinds become an error text; others propagate.
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // Must precede InitWindow, which reads the flags when it creates the window.
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib_cs.Raylib.InitWindow(64, 64, "Cordon pictures");
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                error = "cordon: could not open a graphics context for the pictures";
                return null;
            }
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"cordon: could not start the graphics library ({failure.GetType().Name}: {failure.Message})";
            return null;
        }
        error = "";
        return new SketchPainter();
    }

    /// <summary>Paints <paramref name="sketch"/> into the PNG file <paramref name="path"/>; false when it could not be written.</summary>
    public bool Save(Sketch sketch, string path)
    {
        ArgumentNullException.ThrowIfNull(sketch);
        ObjectDisposedException.ThrowIf(!_open, this);
        var target = Raylib_cs.Raylib.LoadRenderTexture(sketch.Width, sketch.Height);
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(LitShader.ToNative(sketch.Background));
            foreach (var shape in sketch.Shapes)
            {
                Paint(shape);
            }
            // Flushes the batched shapes into the texture, so it has to come before the pixels are
            // read back.
            Raylib_cs.Raylib.EndTextureMode();
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom row first.
                Raylib_cs.Raylib.ImageFlipVertical(ref image);
                // Drops the alpha channel, so the exported picture is opaque.
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                return Raylib_cs.Raylib.ExportImage(image, path);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }

    private void Paint(Sketch.Shape shape)
    {
        var colour = LitShader.ToNative(shape.Color);
        switch (shape)
        {
            case Sketch.Polyline line:
                // Starts at the second point, so a line of no points or one draws nothing.
                for (int i = 1; i < line.Points.Count; i++)
                {
                    Raylib_cs.Raylib.DrawLineEx(line.Points[i - 1], line.Points[i], line.Width, colour);
                }
                break;
            case Sketch.Disc disc when disc.Outline > 0f:
                // The outline grows inward: radius 10 with outline 3 gives a ring from 7 to 10,
                // and an outline wider than the radius fills the disc.
                Raylib_cs.Raylib.DrawRing(disc.Centre, MathF.Max(0f, disc.Radius - disc.Outline), disc.Radius, 0f, 360f, 36, colour);
                break;
            case Sketch.Disc disc:
                Raylib_cs.Raylib.DrawCircleV(disc.Centre, disc.Radius, colour);
                break;
            case Sketch.Box box:
                var rect = new Rectangle(box.Min, box.Max - box.Min);
                if (box.Outline > 0f)
                {
                    Raylib_cs.Raylib.DrawRectangleLinesEx(rect, box.Outline, colour);
                }
                else
                {
                    Raylib_cs.Raylib.DrawRectangleRec(rect, colour);
                }
                break;
            case Sketch.Label label:
                _fonts.DrawText(_fonts.Get(), label.Text, label.Position, label.Size, colour);
                break;
            default:
                // Reaches the caller of Save before anything is exported, so no file is written.
                throw new ArgumentException($"no way to paint a {shape.GetType().Name}", nameof(shape));
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        // The fonts go while the graphics context still exists; CloseWindow ends it.
        _fonts.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
