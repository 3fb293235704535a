using Cordon.Engine.Rendering;
using Template.Scripts.DI;
using Template.Scripts.Settings;
using Template.Scripts.Levels;

namespace _Project.Scripts.General;

/// <summary>
/// Celebration effects of a won level: on each winning <see cref="FinishLevelHandler.FinishSignal"/> it plays every
/// particle effect on its object and its active descendants, in depth-first order; a loss leaves them alone.
/// </summary>
public sealed class FinalParticles : InjectedMono
{
    private readonly List<ParticleEffect> _effects = [];

    public override void OnSyncStart()
    {
        // Room for every effect below, inactive ones included, so that collecting them at the finish allocates nothing.
        SceneObject.GetComponentsInChildren(_effects, includeInactive: true);
        _effects.Clear();
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(OnFinish);
    }

    private void OnFinish(FinishLevelHandler.FinishSignal data)
    {
        // With flashes reduced the win is celebrated without the burst of confetti.
        if (!data.IsWin || SettingsHandler.GetReduceFlashes(Runtime))
        {
            return;
        }
        _effects.Clear();
        SceneObject.GetComponentsInChildren(_effects);
        foreach (var effect in _effects)
        {
            effect.Play();
        }
    }
}
