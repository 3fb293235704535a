using _Project.Scripts.System;
using Template.Scripts.DI;
using Template.Scripts.Ui;

namespace _Project.Scripts.Content.Templates;

/// <summary>
/// Plays the part of the start screen and the policeman in <see cref="ReportersShowcase"/>: it starts the level at
/// the synchronized start and, once every camera man has been held back for <see cref="FinishDelay"/> seconds,
/// reports the finish to the arbiter.
/// </summary>
public sealed partial class ShowcaseDirector : InjectedMono
{
    /// <summary>Seconds every camera man must be held back before the finish is reported.</summary>
    public float FinishDelay = 1.5f;

    [Inject]
    private LevelHelper? _levelHelper;
    private float _heldFor;

    public override void OnSyncAfterStart() => SignalBus?.Fire(new StartMenu.OnStartLevel());

    protected override void OnFrame()
    {
        if (_levelHelper is null || _levelHelper.IsFinished || _levelHelper.TotalCameraMen.Count == 0)
        {
            return;
        }
        bool allHeld = _levelHelper.StoppedCameraMen.Count == _levelHelper.TotalCameraMen.Count;
        _heldFor = allHeld ? _heldFor + Runtime.Time.DeltaTime : 0f;
        if (_heldFor >= FinishDelay)
        {
            _levelHelper.SetFinishRope();
        }
    }
}
