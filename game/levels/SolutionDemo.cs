using System.Numerics;
using _Project.Scripts.Ui;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace _Project.Scripts.Levels;

/// <summary>
/// Plays the level's shipped solution for the player to watch, when the loss screen's offer was taken
/// (<see cref="LossRecord.WatchRequested"/> names this level): it starts the level itself, steers the policeman
/// through <see cref="GameUi.StickOverride"/> at the solution's fixed frame time (<see cref="FrameTime"/> seconds
/// of game time a frame, whatever the window's rate), shows its banner, and once the level is decided loads the
/// level again for the player. The played level is a rehearsal: it shows no finish screen, pays nothing and stores
/// nothing. Without a request it does nothing.
/// </summary>
public sealed partial class SolutionDemo : InjectedMono
{
    /// <summary>Seconds of game time per frame while the solution plays: the frame time it was made at.</summary>
    public const float FrameTime = 0.02f;

    /// <summary>Seconds of game time after the outcome before the level is loaded again for the player.</summary>
    public const float AfterOutcome = 2.5f;

    [Inject(InjectionKind.Find)]
    private GameUi? _gameUi;
    [Inject(InjectionKind.Find)]
    private StartMenu? _startMenu;
    [Inject(InjectionKind.Find)]
    private FinishLevelHandler? _finishHandler;
    [Inject(InjectionKind.Find)]
    private ClickTutorialUi? _tutorial;
    private Solution? _solution;
    private float _played;
    private bool _started;
    private bool _leaving;

    /// <summary>The solution file of this level, or null when it has none (authored by the level composer).</summary>
    public string? SolutionPath { get; set; }

    /// <summary>Shown while the solution plays (authored, optional).</summary>
    public SceneObject? Banner { get; set; }

    /// <summary>Whether the level has a solution to show.</summary>
    public bool HasSolution => SolutionPath is not null;

    /// <summary>Whether the solution is being played in this scene.</summary>
    public bool IsPlaying { get; private set; }

    public override void OnSyncStart()
    {
        Banner?.SetActive(false);
        var record = LossRecord.Of(Runtime);
        if (record.WatchRequested != Runtime.ActiveSceneIndex || SolutionPath is null)
        {
            return;
        }
        record.WatchRequested = -1;
        try
        {
            _solution = Solution.Load(SolutionPath);
        }
        catch (Exception failure) when (failure is Cordon.Engine.Content.ContentFileException or IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"the solution cannot be shown: {failure.Message}");
            return;
        }
        IsPlaying = true;
        if (_finishHandler is not null)
        {
            _finishHandler.IsRehearsal = true;
        }
        Runtime.FrameTimeOverride = FrameTime;
        Banner?.SetActive(true);
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(_ => OnOutcome());
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || _solution is null || _leaving)
        {
            return;
        }
        if (!_started)
        {
            // The start screen shows a frame after the first; the level starts as a click would start it.
            _startMenu?.OnClick();
            _started = _gameUi?.View is { ActiveSelf: true };
            return;
        }
        if (_tutorial is { IsActive: true })
        {
            _tutorial.Dismiss();
        }
        if (_gameUi is not null)
        {
            _gameUi.StickOverride = _solution.StickAt(_played);
        }
        _played += Runtime.Time.DeltaTime;
    }

    protected override void OnDestroyed() => EndOverride();

    private void OnOutcome()
    {
        if (_leaving)
        {
            return;
        }
        _leaving = true;
        if (_gameUi is not null)
        {
            _gameUi.StickOverride = Vector2.Zero;
        }
        WaitSystem?.Schedule(AfterOutcome, PlayAgain);
    }

    private void PlayAgain()
    {
        EndOverride();
        Runtime.LoadScene(Runtime.ActiveSceneIndex);
    }

    private void EndOverride()
    {
        if (IsPlaying)
        {
            Runtime.FrameTimeOverride = 0f;
        }
    }
}
