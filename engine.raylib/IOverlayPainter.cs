using Cordon.Engine.Core;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Paints on top of the cameras' picture (the UI). The renderer calls every painter once per frame, in the order
/// added, after all cameras have drawn, inside the picture's render target with a 2D projection already set:
/// pixel coordinates of the picture, origin at the top-left, y down, <see cref="OverlayFrame.Width"/> ×
/// <see cref="OverlayFrame.Height"/>. Painters may call Raylib's 2D drawing directly; they run on the main thread.
/// </summary>
public interface IOverlayPainter
{
    void Paint(GameRuntime runtime, OverlayFrame frame);
}
