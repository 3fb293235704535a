using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Template.Scripts.DI;

namespace _Project.Scripts.Character.CameraMan;

/// <summary>
/// A camera man's camera flash: the flash routine plays the particle effect on this object or below it, then waits
/// 2 or 4 seconds of game time (equal chance, drawn each time), without end, until the object is deactivated or
/// destroyed. Each start adds one more such loop.
/// </summary>
public sealed class CameraHelper : InjectedMono
{
    /// <summary>Seconds between two flashes: one of these, drawn at random each time.</summary>
    public const float ShortPause = 2f;
    public const float LongPause = 4f;

    private ParticleEffect? _flashEffect;

    /// <summary>The flash effect (the first one on this object or a descendant, inactive ones included).</summary>
    public ParticleEffect? FlashEffect => _flashEffect;

    /// <summary>Starts one more flash loop on this component (for authored content such as an animation event).</summary>
    public void StartCamera() => StartRoutine(FlashCamera());

    /// <summary>The flash loop; the final states start it on the camera man's helper.</summary>
    internal IEnumerator<Wait> FlashCamera()
    {
        while (true)
        {
            _flashEffect?.Play();
            yield return Wait.Seconds(Runtime.Random.Range(0, 2) == 0 ? ShortPause : LongPause);
        }
    }

    protected override void DeclareInjectionPoints(InjectionPointList points)
    {
        points.Add<CameraHelper, ParticleEffect>(InjectionKind.GetChild, nameof(_flashEffect), static (c, v) => c._flashEffect = v);
        base.DeclareInjectionPoints(points);
    }
}
