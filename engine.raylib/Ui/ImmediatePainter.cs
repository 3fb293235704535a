using System.Numerics;
using Cordon.Engine.UI;

namespace Cordon.Engine.Raylib.Ui;

/// <summary>Paints the immediate overlay's labels over everything else, upper-left aligned in their rectangles.</summary>
internal sealed class ImmediatePainter : IOverlayPainter
{
    public void Paint(Core.GameRuntime runtime, OverlayFrame frame)
    {
        if (runtime.FindSystem<ImmediateOverlay>() is not { Labels.Count: > 0 } overlay)
        {
            return;
        }
        // Labels are asked for in screen pixels; the picture may have more pixels than the screen has units.
        float scale = runtime.Input.ScreenSize.X > 0 ? frame.Width / runtime.Input.ScreenSize.X : 1f;
        var labels = overlay.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            float size = MathF.Max(1f, label.FontSize * scale);
            var font = frame.Fonts.Get((int)MathF.Max(8f, size));
            var c = label.Color;
            var color = new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));
            frame.Fonts.DrawText(font, label.Text, new Vector2(label.X * scale, label.Y * scale), size, color);
        }
    }
}
