using Cordon.Engine.Routines;
using Template.Scripts.Analytics;
using Template.Scripts.DI;
using Template.Scripts.Monetization;
using Template.Scripts.RuntimeUtils;
using Template.Scripts.Signal;
using Template.Scripts.Ui;

namespace Template.Scripts.Levels;

/// <summary>
/// Ends the level on the scene's first <see cref="FinishSignal"/>: after <see cref="DelayOnWin"/> (2 s) or
/// <see cref="DelayOnLose"/> (0 s, still a later frame) it grants the reward and shows the win screen, or reports the
/// loss and shows the loss screen. Later finish signals of the scene are ignored with the warning
/// "Ignore second time call". The screens' buttons lead to <see cref="OnPressNext"/> and <see cref="OnPressReplay"/>,
/// which leave the level once.
/// </summary>
public sealed partial class FinishLevelHandler : InjectedMono
{
    /// <summary>Logged when a second finish signal arrives.</summary>
    public const string SecondCallWarning = "Ignore second time call";

    [Inject]
    private AnalyticsHandler? _analytics;
    [Inject]
    private SceneProgression? _progression;
    [Inject]
    private MoneySystem? _money;
    [Inject]
    private WaitSystem? _wait;
    private FinishView? _success;
    private FinishView? _fail;
    private float _delayOnWin = 2f;
    private float _delayOnLose;
    private bool _wasCalled;
    private bool _isLeaving;
    private bool _rewardGranted;
    private PendingOutcome? _pending;

    /// <summary>The end of a level: won or lost, the money reward, and whether the win screen shows it.</summary>
    /// <param name="IsWin">Whether the level was won.</param>
    /// <param name="AmountOfPoints">The money reward added on a win.</param>
    /// <param name="ShowPoints">Whether the win screen shows the reward.</param>
    public readonly record struct FinishSignal(bool IsWin, int AmountOfPoints, bool ShowPoints) : ISignal;

    /// <summary>The win screen (authored).</summary>
    public FinishView? Success
    {
        get => _success;
        set => _success = value;
    }

    /// <summary>The loss screen (authored).</summary>
    public FinishView? Fail
    {
        get => _fail;
        set => _fail = value;
    }

    /// <summary>Seconds of game time before the win screen (authored; 2 by default).</summary>
    public float DelayOnWin
    {
        get => _delayOnWin;
        set => _delayOnWin = value;
    }

    /// <summary>Seconds of game time before the loss screen (authored; 0 by default).</summary>
    public float DelayOnLose
    {
        get => _delayOnLose;
        set => _delayOnLose = value;
    }

    /// <summary>
    /// True for a level played for show (its solution played for the player to watch): its finish is taken but shows
    /// no screen, grants nothing and stores nothing; whoever plays it leaves it. False by default.
    /// </summary>
    public bool IsRehearsal { get; set; }

    /// <summary>True once the scene's first finish signal was taken.</summary>
    public bool WasCalled => _wasCalled;

    public override void OnSyncStart()
    {
        _pending ??= new PendingOutcome(this);
        SignalBus?.Sub<FinishSignal>(OnFinishLevel);
    }

    /// <summary>Takes the first finish signal of the scene and schedules its outcome; warns about and ignores the rest.</summary>
    public void OnFinishLevel(FinishSignal obj)
    {
        if (_wasCalled)
        {
            Runtime.Log.Warning(SecondCallWarning);
            return;
        }
        _wasCalled = true;
        if (IsRehearsal)
        {
            return;
        }
        var signal = obj;
        float delay = signal.IsWin ? _delayOnWin : _delayOnLose;
        // Made at the start, so that the finish allocates nothing; a handler takes one signal only.
        var pending = _pending ??= new PendingOutcome(this);
        pending.Signal = signal;
        if (_wait is not null)
        {
            _wait.Schedule(delay, pending.Run);
        }
        else
        {
            // Without the scene's scheduler the handler waits on its own, with the same timing.
            StartRoutine(WaitThen(delay, signal));
        }
    }

    /// <summary>Bound to the loss screen: replays the level (once).</summary>
    public void OnPressReplay()
    {
        if (!BeginLeaving())
        {
            return;
        }
        SceneProgression?.ReloadScene();
    }

    /// <summary>Bound to the win screen: goes on to the next level (once).</summary>
    public void OnPressNext()
    {
        if (!BeginLeaving())
        {
            return;
        }
        SceneProgression?.LoadNextScene(true);
    }

    /// <summary>
    /// The program ends in this level: once the level is won (on the win screen or during its delay), it counts as
    /// left the way the win screen's button leaves it — the reward granted once and the progress stored — so that
    /// starting again does not replay the won level for a second reward.
    /// </summary>
    protected override void OnQuit()
    {
        if (IsRehearsal || !_wasCalled || _pending is not { Signal.IsWin: true } pending || !BeginLeaving())
        {
            return;
        }
        GrantReward(pending.Signal.AmountOfPoints);
        SceneProgression?.StoreLevelPassed();
    }

    private void GrantReward(int amount)
    {
        if (_rewardGranted)
        {
            return;
        }
        _rewardGranted = true;
        _money?.Add(amount);
    }

    // A press by pointer and one by key in the same frame, or two before the load takes effect, would report and
    // count the level twice.
    private bool BeginLeaving()
    {
        if (_isLeaving)
        {
            return false;
        }
        _isLeaving = true;
        return true;
    }

    private IEnumerator<Wait> WaitThen(float seconds, FinishSignal signal)
    {
        yield return Wait.Seconds(seconds);
        Outcome(signal);
    }

    // The outcome waiting for its delay. Its callback is bound to this holder rather than to the handler, as a
    // closure would be, so the outcome runs whatever happens to the handler meanwhile.
    private sealed class PendingOutcome
    {
        private readonly FinishLevelHandler _handler;

        public PendingOutcome(FinishLevelHandler handler)
        {
            _handler = handler;
            Run = () => _handler.Outcome(Signal);
        }

        public FinishSignal Signal { get; set; }

        public Action Run { get; }
    }

    private void Outcome(FinishSignal signal)
    {
        if (signal.IsWin)
        {
            GrantReward(signal.AmountOfPoints);
            _success?.Show(signal.ShowPoints, signal.AmountOfPoints);
        }
        else
        {
            if (_progression is not null)
            {
                _analytics?.LevelFail(_progression.CurrentScene);
            }
            _fail?.Show(false, signal.AmountOfPoints);
        }
    }
}
