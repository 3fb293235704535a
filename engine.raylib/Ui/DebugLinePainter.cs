using Cordon.Engine.Debug;
using Raylib_cs;

namespace Cordon.Engine.Raylib.Ui;

/// <summary>
/// Draws a runtime's debug lines in world space. The caller has set the camera's view and projection (inside a
/// 3D pass, as for particles) and calls this only while <see cref="DebugDrawing.OverlayEnabled"/> is on.
/// </summary>
public static class DebugLinePainter
{
    public static void Draw(DebugDrawing debug)
    {
        ArgumentNullException.ThrowIfNull(debug);
        var lines = debug.Lines;
        if (lines.IsEmpty)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var line = ref lines[i];
            var c = line.Color;
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Begin(DrawMode.Lines);
            Rlgl.Color4ub(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));
            Rlgl.Vertex3f(line.Start.X, line.Start.Y, line.Start.Z);
            Rlgl.Vertex3f(line.End.X, line.End.Y, line.End.Z);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static byte Channel(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
