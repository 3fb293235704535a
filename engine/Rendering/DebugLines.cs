using System.Numerics;
using Cordon.Engine.Core;

namespace Cordon.Engine.Rendering;

/// <summary>
/// Lines for developers, in world space, drawn by the window over the scene only while its debug overlay is on
/// (F3). A line lasts the given seconds of game time, or just the frame it was added in. One per runtime.
/// </summary>
public sealed class DebugLines : RuntimeSystem
{
    private readonly List<DebugLine> _lines = [];

    private DebugLines(GameRuntime runtime)
        : base(runtime)
    {
    }

    public override FramePhase Phases => FramePhase.EndOfFrame;

    /// <summary>The lines to draw this frame.</summary>
    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>The debug lines of <paramref name="runtime"/>.</summary>
    public static DebugLines Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem(static r => new DebugLines(r));
    }

    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/> (world) for <paramref name="seconds"/> of game time (0: this frame).</summary>
    public void Line(Vector3 from, Vector3 to, Color color, float seconds = 0f) =>
        _lines.Add(new DebugLine(from, to, color, Runtime.Time.TimeAsDouble + Math.Max(seconds, 0f)));

    /// <summary>A line from <paramref name="origin"/> along <paramref name="direction"/> (its length included).</summary>
    public void Ray(Vector3 origin, Vector3 direction, Color color, float seconds = 0f) => Line(origin, origin + direction, color, seconds);

    protected internal override void Run(FramePhase phase)
    {
        double now = Runtime.Time.TimeAsDouble;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Until > now)
            {
                _lines[kept++] = _lines[i];
            }
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    protected internal override void OnSceneUnloading(SceneGraph.Scene scene) => _lines.Clear();
}
