using System.Numerics;
using System.Runtime.InteropServices;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.Debug;

/// <summary>
/// Debug lines of a runtime, which the window draws over the scene only while <see cref="OverlayEnabled"/> is on;
/// F3 switches it. A line lasts <c>duration</c> seconds of game time, or just the frame it was drawn in when the
/// duration is 0. Lines drawn while the overlay is off are not kept, so a probe that draws every frame costs
/// nothing then. At most <see cref="MaxLines"/> lines are kept; further ones are counted in <see cref="DroppedLines"/>.
/// </summary>
public sealed class DebugDrawing : RuntimeSystem
{
    /// <summary>Most lines kept at once.</summary>
    public const int MaxLines = 8192;

    /// <summary>Most lines of text kept for one frame.</summary>
    public const int MaxTexts = 64;

    private readonly List<DebugLine> _lines = [];
    private readonly List<string> _texts = [];

    private DebugDrawing(GameRuntime runtime) : base(runtime)
    {
    }

    public static DebugDrawing Of(GameRuntime runtime) => runtime.GetSystem(static r => new DebugDrawing(r));

    public override FramePhase Phases => FramePhase.Input | FramePhase.EndOfFrame;

    /// <summary>Whether the window shows the debug lines.</summary>
    public bool OverlayEnabled { get; set; }

    /// <summary>The key that switches the overlay.</summary>
    public Key ToggleKey { get; set; } = Key.F3;

    /// <summary>Lines refused because <see cref="MaxLines"/> were already kept.</summary>
    public long DroppedLines { get; private set; }

    /// <summary>The lines to show this frame; valid until the next call that draws or drops lines.</summary>
    public ReadOnlySpan<DebugLine> Lines => CollectionsMarshal.AsSpan(_lines);

    /// <summary>Draws a line from <paramref name="start"/> to <paramref name="end"/> (world units) for <paramref name="duration"/> seconds of game time.</summary>
    public void Line(Vector3 start, Vector3 end, Color color, float duration = 0f)
    {
        if (!OverlayEnabled)
        {
            return;
        }
        if (_lines.Count >= MaxLines)
        {
            DroppedLines++;
            return;
        }
        double lasts = float.IsFinite(duration) && duration > 0f ? duration : 0.0;
        _lines.Add(new DebugLine(start, end, color, Runtime.Time.TimeAsDouble + lasts));
    }

    /// <summary>
    /// Lines of text the overlay shows this frame under its timings, in the order written (a readout of what the
    /// game is doing: the rope, the reporters). Written only while the overlay is on; kept until the next frame starts.
    /// </summary>
    public IReadOnlyList<string> Texts => _texts;

    /// <summary>Adds a line of text to this frame's readout (ignored while the overlay is off).</summary>
    public void Text(string line)
    {
        if (OverlayEnabled && _texts.Count < MaxTexts)
        {
            _texts.Add(line ?? "");
        }
    }

    /// <summary>Draws a ray from <paramref name="start"/> along <paramref name="direction"/> (its length is the line's length).</summary>
    public void Ray(Vector3 start, Vector3 direction, Color color, float duration = 0f) => Line(start, start + direction, color, duration);

    protected internal override void Run(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            // Last frame's readout stays until this frame's is written, so it can be read after a frame.
            _texts.Clear();
            if (Runtime.Input.GetKeyDown(ToggleKey))
            {
                OverlayEnabled = !OverlayEnabled;
                if (!OverlayEnabled)
                {
                    _lines.Clear();
                }
            }
            return;
        }
        double now = Runtime.Time.TimeAsDouble;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].ExpiresAt > now)
            {
                _lines[kept++] = _lines[i];
            }
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        _lines.Clear();
        _texts.Clear();
    }
}
