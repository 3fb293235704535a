using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Template.Scripts.DI;
using Template.Scripts.Settings;

namespace _Project.Scripts.Character.CameraMan;

/// <summary>
/// A camera man's camera flash: the flash routine plays the particle effect on this object or below it, then waits
/// 2 or 4 seconds of game time (equal chance, drawn each time), without end, until the object is deactivated or
/// destroyed. Each start adds one more such loop.
/// </summary>
public sealed partial class CameraHelper : InjectedMono
{
    /// <summary>Seconds between two flashes: one of these, drawn at random each time.</summary>
    public const float ShortPause = 2f;
    public const float LongPause = 4f;

    private static readonly Color[] SoftFlash = [new(0.55f, 0.58f, 0.62f, 0.45f)];

    [Inject(InjectionKind.GetChild)]
    private ParticleEffect? _flashEffect;
    private IReadOnlyList<Color>? _bright;
    private bool _soft;

    // Flash loops, each a reusable handle with its steps; a new loop takes one that has ended, so one made at the
    // start serves the usual single loop of the finale without allocating.
    private readonly List<(Routine Routine, RoutineSteps Steps)> _loops = [];

    /// <summary>The flash effect (the first one on this object or a descendant, inactive ones included).</summary>
    public ParticleEffect? FlashEffect => _flashEffect;

    /// <summary>Starts one more flash loop on this component (for authored content such as an animation event).</summary>
    public void StartCamera() => StartFlashLoop();

    public override void OnSyncStart() => AddLoop();

    /// <summary>Starts one more flash loop; its first flash is now.</summary>
    internal void StartFlashLoop()
    {
        foreach (var loop in _loops)
        {
            if (!loop.Routine.IsRunning)
            {
                loop.Routine.Start(loop.Steps.Rewind());
                return;
            }
        }
        var added = AddLoop();
        added.Routine.Start(added.Steps);
    }

    private (Routine Routine, RoutineSteps Steps) AddLoop()
    {
        var loop = (new Routine(this), new RoutineSteps(FlashStep));
        _loops.Add(loop);
        return loop;
    }

    private Wait? FlashStep(int step)
    {
        if (_flashEffect is not null)
        {
            // With flashes reduced the burst stays, soft and grey instead of a white flare: the player still sees
            // the shot being taken.
            _bright ??= _flashEffect.Colors;
            bool soft = SettingsHandler.GetReduceFlashes(Runtime);
            // Set only on a change: the effect copies the colours it is given.
            if (soft != _soft)
            {
                _soft = soft;
                _flashEffect.Colors = soft ? SoftFlash : _bright;
            }
            _flashEffect.Play();
        }
        return Wait.Seconds(Runtime.Random.Range(0, 2) == 0 ? ShortPause : LongPause);
    }
}
