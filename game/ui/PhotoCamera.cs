using System.Numerics;
using _Project.Scripts.Cam;
using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Template.Scripts.DI;

namespace _Project.Scripts.Ui;

/// <summary>
/// The finale's photo camera: a camera of its own (on this object, authored disabled) that draws into a render
/// texture. It takes one photo per level, of the crime place (from its authored framing, without the layers
/// "Police" and "Camera") or of the policeman (centred at once on a position, at <see cref="PoliceOrthoPhotoSize"/>),
/// and publishes it with <see cref="ShowFinalGazeta"/> at the end of the frame of the request, once the frame has
/// been drawn. The render texture keeps the picture afterwards.
/// </summary>
public partial class PhotoCamera : InjectedMono
{
    /// <summary>Layer of the policeman, left off the crime-place photo.</summary>
    public const string PoliceLayer = "Police";

    /// <summary>Layer of the camera men, left off the crime-place photo.</summary>
    public const string CameraLayer = "Camera";

    [Inject(InjectionKind.Get)]
    private Camera? _camera;
    private float _policeOrthoPhotoSize = 12f;
    private Routine? _photoRoutine;
    private RoutineSteps? _photoSteps;

    /// <summary>The photo camera (on this object).</summary>
    public Camera? Camera => _camera;

    /// <summary>Orthographic size of the photo of the policeman, world units (authored; 12 by default).</summary>
    public float PoliceOrthoPhotoSize
    {
        get => _policeOrthoPhotoSize;
        set => _policeOrthoPhotoSize = value;
    }

    /// <summary>Photographs the crime place from the authored framing; the policeman and the camera men stay off the picture for the rest of the level.</summary>
    public virtual void TakePhotoCrimePlace()
    {
        if (_camera is not null)
        {
            var layers = Runtime.Layers;
            var mask = _camera.CullingMask;
            int police = layers.NameToLayer(PoliceLayer);
            if (police >= 0)
            {
                mask = mask.Without(police);
            }
            int camera = layers.NameToLayer(CameraLayer);
            if (camera >= 0)
            {
                mask = mask.Without(camera);
            }
            _camera.CullingMask = mask;
        }
        StartPhoto();
    }

    /// <summary>Photographs the policeman: the camera is moved at once to centre <paramref name="position"/> (world) and set to <see cref="PoliceOrthoPhotoSize"/>.</summary>
    public virtual void TakePhotoPoliceMan(Vector3 position)
    {
        if (_camera is not null)
        {
            Transform.Position = CameraCentring.CentredPosition(Transform, _camera, position);
            _camera.OrthographicSize = _policeOrthoPhotoSize;
        }
        StartPhoto();
    }

    public override void OnSyncStart()
    {
        // Made now so that the photo allocates nothing.
        _photoRoutine = new Routine(this);
        _photoSteps = new RoutineSteps(TakePhotoStep);
    }

    private void StartPhoto()
    {
        _photoRoutine ??= new Routine(this);
        _photoSteps ??= new RoutineSteps(TakePhotoStep);
        // Each photo is a routine of its own: one still waiting for its frame's end is not cut short.
        if (_photoRoutine.IsRunning)
        {
            StartRoutine(new RoutineSteps(TakePhotoStep));
            return;
        }
        _photoRoutine.Start(_photoSteps.Rewind());
    }

    // The camera draws for the rest of this frame only; the picture is published once it is in the texture.
    private Wait? TakePhotoStep(int step)
    {
        if (step == 0)
        {
            if (_camera is null)
            {
                Runtime.Log.Error($"PhotoCamera on '{SceneObject.Name}' has no camera on its object: the newspaper gets no photo");
            }
            else
            {
                _camera.Enabled = true;
            }
            return Wait.EndOfFrame;
        }
        if (step == 1)
        {
            SignalBus?.Fire(new ShowFinalGazeta(_camera?.TargetTexture));
            if (_camera is not null)
            {
                _camera.Enabled = false;
            }
        }
        return null;
    }
}
