using _Project.Scripts.Levels;
using _Project.Scripts.System;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Levels;

namespace _Project.Scripts.Ui;

/// <summary>
/// Tells the player why the level was lost, each rule in its own words: the newspaper's headline and caption name
/// the shot the reporter got, and the loss screen's line names the rule that was broken (from
/// <see cref="LevelHelper.Outcome"/>). It keeps the count of losses in a row (<see cref="LossRecord"/>) and, after
/// <see cref="LossRecord.LossesBeforeOffer"/> of them on one level with a solution to show, shows the loss
/// screen's second button, which replays the level with its solution played (<see cref="SolutionDemo"/>).
/// </summary>
public sealed partial class LossExplanation : InjectedMono
{
    public const string PhotoHeadline = "REPORTER SCOOPS THE CRIME SCENE!";
    public const string PhotoCaption = "A reporter reached the crime scene. Exclusive photo.";
    public const string CollisionHeadline = "OFFICER RUNS INTO THE PRESS!";
    public const string CollisionCaption = "Caught on camera: the policeman walked into a reporter.";
    public const string PhotoLine = "A reporter reached the crime scene.\nStretch your rope across their way.";
    public const string CollisionLine = "You ran into a reporter.\nKeep clear of them until the finish.";
    public const string TornLine = "The rope snapped: it was pulled too far.\nPick up rope coils to go further.";

    [Inject]
    private LevelHelper? _levelHelper;
    [Inject(InjectionKind.Find)]
    private FinishLevelHandler? _finishHandler;
    [Inject(InjectionKind.Find)]
    private SolutionDemo? _demo;
    private Text? _headline;
    private Text? _caption;

    /// <summary>The newspaper's headline (authored).</summary>
    public Text? Headline
    {
        get => _headline;
        set => _headline = value;
    }

    /// <summary>The newspaper's caption under the photo (authored).</summary>
    public Text? Caption
    {
        get => _caption;
        set => _caption = value;
    }

    /// <summary>The loss screen's line for <paramref name="outcome"/>; null for an outcome that is not a loss.</summary>
    public static string? LineFor(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Photo => PhotoLine,
        LevelOutcome.RanIntoReporter => CollisionLine,
        LevelOutcome.RopeTorn => TornLine,
        _ => null,
    };

    public override void OnSyncStart()
    {
        // Made now if this is the runtime's first level, so that the outcome allocates nothing.
        LossRecord.Of(Runtime);
        SignalBus?.Sub<ShowFinalGazeta>(OnPhoto);
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(OnFinish);
        _finishHandler?.Fail?.OnExtraPress.AddListener(WatchSolution);
    }

    private void OnPhoto(ShowFinalGazeta data)
    {
        bool collision = _levelHelper?.Outcome == LevelOutcome.RanIntoReporter;
        if (_headline is not null)
        {
            _headline.Value = collision ? CollisionHeadline : PhotoHeadline;
        }
        if (_caption is not null)
        {
            _caption.Value = collision ? CollisionCaption : PhotoCaption;
        }
    }

    private void OnFinish(FinishLevelHandler.FinishSignal signal)
    {
        var record = LossRecord.Of(Runtime);
        // A level played for show counts neither way.
        if (_demo is { IsPlaying: true })
        {
            return;
        }
        if (signal.IsWin)
        {
            record.Clear();
            return;
        }
        int level = Runtime.ActiveSceneIndex;
        record.AddLoss(level);
        var fail = _finishHandler?.Fail;
        if (fail?.LineText is { } line && _levelHelper is not null && LineFor(_levelHelper.Outcome) is { } text)
        {
            line.Value = text;
        }
        fail?.Extra?.SetActive(record.OffersSolution(level) && _demo is { HasSolution: true });
    }

    private void WatchSolution()
    {
        if (_demo is not { HasSolution: true })
        {
            return;
        }
        LossRecord.Of(Runtime).WatchRequested = Runtime.ActiveSceneIndex;
        _finishHandler?.OnPressReplay();
    }
}
