using Cordon.Engine.Rendering;
using Cordon.Engine.Tweens;
using Template.Scripts.DI;

namespace _Project.Scripts.Cam;

// The type, not the namespace of the same name.
using Configs = _Project.Scripts.System.Configs;

/// <summary>
/// Flies the main camera for the finale of a lost level: on <see cref="OnMoveCamera"/> it tweens its own object so
/// that the signal's position comes to the middle of the main camera's view (<see cref="CameraCentring"/>) and
/// zooms the camera to <c>FinalCameraSize</c>, both over <c>FinalCameraTime</c> seconds with the default easing.
/// Sits on the main camera's object or on an object that carries it (the camera on the object or below it).
/// </summary>
public sealed partial class CameraHandler : InjectedMono
{
    [Inject]
    private Configs? _configs;
    private Camera? _camera;
    private Tween? _flight;
    private Tween? _zoom;

    /// <summary>The camera flown (the first one on this object or below it).</summary>
    public Camera? Camera => _camera;

    public override void OnSyncStart()
    {
        _camera = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        // Reserved now so that the flight allocates nothing.
        var tweens = TweenSystem.Of(Runtime);
        _flight = tweens.ReservePosition(Transform);
        if (_camera is not null)
        {
            _zoom = tweens.ReserveOrthographicSize(_camera);
        }
        SignalBus?.Sub<OnMoveCamera>(MoveCamera);
    }

    /// <summary>Starts the flight to <paramref name="data"/>'s position and the zoom; returns at once.</summary>
    public void MoveCamera(OnMoveCamera data)
    {
        var camera = _camera ?? SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (camera is null)
        {
            Runtime.Log.Error($"CameraHandler on '{SceneObject.Name}' has no camera on its object or below it: the finale camera does not move");
            return;
        }
        var general = _configs?.GeneralConfigs;
        float time = general?.FinalCameraTime ?? 0f;
        float size = general?.FinalCameraSize ?? camera.OrthographicSize;
        var target = CameraCentring.CentredPosition(Transform, camera, data.Position);
        _flight = Transform.TweenPosition(target, time, _flight);
        _zoom = camera.TweenOrthographicSize(size, time, _zoom);
    }
}
