using Cordon.Engine.Rendering;
using Cordon.Engine.Routines;
using Template.Scripts.DI;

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

    [Inject(InjectionKind.GetChild)]
    private ParticleEffect? _flashEffect;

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
        _flashEffect?.Play();
        return Wait.Seconds(Runtime.Random.Range(0, 2) == 0 ? ShortPause : LongPause);
    }
}
