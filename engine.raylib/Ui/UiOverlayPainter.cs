namespace Cordon.Engine.Raylib.Ui;

/// <summary>Paints every canvas of the scene over the cameras' picture; the window adds it to every renderer.</summary>
internal sealed class UiOverlayPainter : IOverlayPainter
{
    private readonly UiPainter _painter = new();

    public void Paint(Core.GameRuntime runtime, OverlayFrame frame) => _painter.Paint(runtime, frame);
}
