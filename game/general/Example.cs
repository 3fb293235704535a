using Cordon.Engine.Routines;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace _Project.Scripts.General;

/// <summary>
/// A stand-by game loop for a level without gameplay: its canvas shows "Game Loop" while the level is played, and
/// <see cref="OnWin"/> and <see cref="OnFail"/> (for the panel's buttons) end the level by publishing the finish
/// signal. After the finish the canvas hides and the text reads "Win" or "Lose".
/// </summary>
public sealed partial class Example : InjectedMono
{
    public const string PlayingText = "Game Loop";
    public const string WinText = "Win";
    public const string LoseText = "Lose";
    public const string FirstRoutineLine = "CallFromWaitRoutine1";
    public const string SecondRoutineLine = "CallFromWaitRoutine2";

    /// <summary>The reward the panel's finish signals carry.</summary>
    public const int Reward = 20;

    private Text? _text;
    [Inject(InjectionKind.GetChild)]
    private Canvas? _canvas;

    /// <summary>The panel's text (authored).</summary>
    public Text? Text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>The panel's canvas, found on this object or below it, inactive ones included.</summary>
    public Canvas? Canvas => _canvas;

    /// <summary>Ends the level as won: reward 20, shown.</summary>
    public void OnWin() => SignalBus?.Fire(new FinishLevelHandler.FinishSignal(true, Reward, true));

    /// <summary>Ends the level as lost: reward 20, not shown.</summary>
    public void OnFail() => SignalBus?.Fire(new FinishLevelHandler.FinishSignal(false, Reward, false));

    public override void OnSyncStart()
    {
        SignalBus?.Sub<StartMenu.OnStartLevel>(OnStartLevel);
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(OnFinishLevel);
        _canvas?.SceneObject.SetActive(false);
    }

    public void OnStartLevel(StartMenu.OnStartLevel signal)
    {
        _canvas?.SceneObject.SetActive(true);
        if (_text is not null)
        {
            _text.Value = PlayingText;
        }
    }

    public void OnFinishLevel(FinishLevelHandler.FinishSignal signal)
    {
        _canvas?.SceneObject.SetActive(false);
        if (_text is not null)
        {
            _text.Value = signal.IsWin ? WinText : LoseText;
        }
    }

    public override IEnumerator<Wait> OnSyncLastCallRoutine()
    {
        yield return Wait.NextFrame;
        Runtime.Log.Message(FirstRoutineLine);
        yield return Wait.NextFrame;
        Runtime.Log.Message(SecondRoutineLine);
    }
}
