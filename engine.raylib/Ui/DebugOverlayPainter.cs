using System.Globalization;
using System.Numerics;
using Cordon.Engine.Debug;

namespace Cordon.Engine.Raylib.Ui;

/// <summary>
/// Paints the debug overlay's readout while it is on (F3): the frame time and rate, the simulation's step time and
/// steps this frame, then the lines the game wrote to <see cref="DebugDrawing.Texts"/> (the rope, the reporters), on
/// a dark box at the picture's lower left. Its strings are made only while the overlay is on.
/// </summary>
internal sealed class DebugOverlayPainter : IOverlayPainter
{
    private const float SmoothWeight = 0.1f;

    private float _frameMs;
    private float _simulationMs;
    private readonly System.Text.StringBuilder _text = new();

    public void Paint(Core.GameRuntime runtime, OverlayFrame frame)
    {
        if (!frame.DebugOverlay)
        {
            _frameMs = 0f;
            return;
        }
        float frameMs = runtime.Time.UnscaledDeltaTime * 1000f;
        float simulationMs = (float)(runtime.SimulationSeconds * 1000.0);
        // Smoothed, so that the figures can be read while they change every frame.
        _frameMs = _frameMs == 0f ? frameMs : _frameMs + (frameMs - _frameMs) * SmoothWeight;
        _simulationMs = _simulationMs + (simulationMs - _simulationMs) * SmoothWeight;
        _text.Clear();
        var culture = CultureInfo.InvariantCulture;
        _text.Append(culture, $"frame {_frameMs:0.0} ms ({(_frameMs > 0f ? 1000f / _frameMs : 0f):0} fps)\n");
        _text.Append(culture, $"simulation {_simulationMs:0.00} ms, {runtime.FixedStepsThisFrame} steps\n");
        foreach (string line in DebugDrawing.Of(runtime).Texts)
        {
            _text.Append(line).Append('\n');
        }
        string text = _text.ToString().TrimEnd('\n');
        float size = MathF.Max(12f, frame.Height / 48f);
        var font = frame.Fonts.Get((int)size);
        var measured = frame.Fonts.MeasureText(font, text, size);
        float pad = size * 0.5f;
        var origin = new Vector2(pad, frame.Height * 0.6f);
        Raylib_cs.Raylib.DrawRectangle((int)(origin.X - pad * 0.5f), (int)(origin.Y - pad * 0.5f), (int)(measured.X + pad), (int)(measured.Y + pad), new Raylib_cs.Color(0, 0, 0, 190));
        frame.Fonts.DrawText(font, text, origin, size, new Raylib_cs.Color(150, 255, 150, 255));
    }
}
