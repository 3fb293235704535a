using _Project.Scripts.Character.CameraMan;
using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;

namespace _Project.Scripts.General;

/// <summary>
/// The rope guide of a level that teaches the rope. While the tutorial hint is up it holds every camera man of the
/// scene (running speed <see cref="HoldSpeed"/>); when the hint goes it sets them all to <see cref="ReleaseSpeed"/>.
/// From the tutorial's start the guide is shown and its alpha pulses smoothly between 0 and
/// <see cref="MaxAlpha"/> with a period of 2 × <see cref="Duration"/> seconds, in step with game time.
/// </summary>
public sealed class TutorialRope : InjectedMono
{
    /// <summary>Running speed of the camera men while the hint is up, world units per second.</summary>
    public const float HoldSpeed = 0f;

    /// <summary>Running speed of the camera men once the hint has gone, world units per second.</summary>
    public const float ReleaseSpeed = 2f;

    /// <summary>Largest alpha of the guide.</summary>
    public const float MaxAlpha = 0.5f;

    /// <summary>Material colour property the alpha is written to.</summary>
    public const string ColorProperty = "_Color";

    private readonly List<CameraMan> _cameraMen = [];
    private MeshRenderer? _renderer;
    private float _duration = 2f;
    private SceneObject? _child;

    /// <summary>The guide's renderer whose material alpha pulses (authored).</summary>
    public MeshRenderer? Renderer
    {
        get => _renderer;
        set => _renderer = value;
    }

    /// <summary>Half the pulse period, seconds (authored; 2 by default).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>The guide object, shown when the tutorial starts (authored).</summary>
    public SceneObject? Child
    {
        get => _child;
        set => _child = value;
    }

    /// <summary>The camera men whose speed is set, as found at the synchronized start.</summary>
    public IReadOnlyList<CameraMan> CameraMen => _cameraMen;

    public override void OnSyncStart() => Scene.FindAll(_cameraMen);

    /// <summary>Starts the pulse, shows the guide and holds every camera man.</summary>
    public void EnableTutorial()
    {
        StartRoutine(AlphaCor());
        _child?.SetActive(true);
        SetSpeeds(HoldSpeed);
    }

    /// <summary>Releases every camera man at <see cref="ReleaseSpeed"/>; the guide stays and keeps pulsing.</summary>
    public void DisableTutorial() => SetSpeeds(ReleaseSpeed);

    /// <summary>The guide's alpha at game time <paramref name="time"/> seconds with half-period <paramref name="duration"/>.</summary>
    public static float AlphaAt(float time, float duration)
    {
        if (!(duration > 0f) || !float.IsFinite(time))
        {
            return 0f;
        }
        float period = 2f * duration;
        float p = time % period;
        if (p < 0f)
        {
            p += period;
        }
        if (p > duration)
        {
            p = period - p;
        }
        float x = Math.Clamp(p / duration, 0f, 1f);
        float s = x * x * (3f - (2f * x));
        return MaxAlpha * s;
    }

    private void SetSpeeds(float speed)
    {
        foreach (var cameraMan in _cameraMen)
        {
            cameraMan.InitialCameraManSpeed = speed;
        }
    }

    // The pulse: one step per frame until the scene ends.
    private IEnumerator<Wait> AlphaCor()
    {
        while (true)
        {
            if (_renderer is not null)
            {
                var material = _renderer.Material;
                material.SetColor(ColorProperty, material.GetColor(ColorProperty).WithAlpha(AlphaAt(Runtime.Time.Time, _duration)));
            }
            yield return Wait.NextFrame;
        }
    }
}
