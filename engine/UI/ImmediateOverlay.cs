using Cordon.Engine.Core;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>One label of the immediate overlay: text in a rectangle of screen pixels (top-left origin, y down).</summary>
public readonly record struct OverlayLabel(int X, int Y, int Width, int Height, string Text, int FontSize, Color Color);

/// <summary>
/// The immediate-mode overlay: labels asked for during a frame (up to its after-frame callbacks) are drawn by the
/// window over everything, upper-left aligned in their rectangles, and forgotten at the end of the frame.
/// </summary>
public sealed class ImmediateOverlay : RuntimeSystem
{
    private readonly List<OverlayLabel> _labels = [];

    private ImmediateOverlay(GameRuntime runtime)
        : base(runtime)
    {
    }

    public static ImmediateOverlay Of(GameRuntime runtime) => runtime.GetSystem(static r => new ImmediateOverlay(r));

    public override FramePhase Phases => FramePhase.EndOfFrame;

    /// <summary>The labels of this frame, in the order asked for.</summary>
    public IReadOnlyList<OverlayLabel> Labels => _labels;

    /// <summary>Draws <paramref name="text"/> this frame in the rectangle (pixels), <paramref name="fontSize"/> pixels high.</summary>
    public void Label(int x, int y, int width, int height, string text, int fontSize, Color color) =>
        _labels.Add(new OverlayLabel(x, y, width, height, text, fontSize, color));

    protected internal override void Run(FramePhase phase) => _labels.Clear();

    protected internal override void OnSceneUnloading(Scene scene) => _labels.Clear();
}
