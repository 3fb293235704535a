using Cordon.Engine.UI;

namespace Template.Scripts.DI.Utils;

/// <summary>
/// Draws and hit-tests the canvas on its scene object through the scene's camera: in its first start pass it sets
/// the canvas's world camera to the camera of the scene's <see cref="CameraHandler"/>. Without a canvas on its
/// object or without a registered <see cref="CameraHandler"/> the canvas is left as it is.
/// </summary>
public partial class InjectCameraInCanvas : InjectedMono
{
    [Inject]
    private CameraHandler? _cameraHandler;
    [Inject(InjectionKind.Get)]
    private Canvas? _canvas;

    public override void OnSyncStart()
    {
        if (_canvas is null || _cameraHandler is null)
        {
            return;
        }
        _canvas.WorldCamera = _cameraHandler.Camera;
    }
}
