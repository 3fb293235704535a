using System.Globalization;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Settings;
using Template.Scripts.Utils;

namespace Template.Scripts.Ui;

/// <summary>
/// One finish screen (the win or the loss screen). Hidden at the scene's start; <see cref="Show"/> puts it up with
/// the reward group, the reward in short form and the "Level N" caption, each when present; its button calls
/// <see cref="OnCollect"/>, which raises <see cref="OnPress"/>.
/// </summary>
public sealed partial class FinishView : InjectedMono
{
    /// <summary>Start of the level caption, followed by the level number.</summary>
    public const string LevelCaptionPrefix = "Level ";

    private SceneObject? _earn;
    private Text? _earnText;
    private Text? _levelText;
    private SceneObject? _view;
    private Text? _lineText;
    private SceneObject? _extra;
    private readonly PressEvent _onPress = new();
    private readonly PressEvent _onExtraPress = new();
    [Inject]
    private Template.Scripts.Monetization.MoneySystem? _money;

    // The texts last shown, kept so that showing the same again allocates nothing.
    private int _earnAmount;
    private string? _earnValue;
    private int _levelNumber;
    private string? _levelValue;

    /// <summary>The reward group, icon and amount (optional, authored).</summary>
    public SceneObject? Earn
    {
        get => _earn;
        set => _earn = value;
    }

    /// <summary>The reward amount (optional, authored).</summary>
    public Text? EarnText
    {
        get => _earnText;
        set => _earnText = value;
    }

    /// <summary>The level caption (optional, authored).</summary>
    public Text? LevelText
    {
        get => _levelText;
        set => _levelText = value;
    }

    /// <summary>The screen itself (authored).</summary>
    public SceneObject? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>A line of explanation under the caption (optional, authored); the game may set its text before the screen shows.</summary>
    public Text? LineText
    {
        get => _lineText;
        set => _lineText = value;
    }

    /// <summary>
    /// A second button, hidden as authored (optional); the game shows it when it has something to offer, and its
    /// press raises <see cref="OnExtraPress"/>.
    /// </summary>
    public SceneObject? Extra
    {
        get => _extra;
        set => _extra = value;
    }

    /// <summary>Raised when the second button (<see cref="Extra"/>) is pressed.</summary>
    public PressEvent OnExtraPress => _onExtraPress;

    /// <summary>Bound to the second button: raises <see cref="OnExtraPress"/>.</summary>
    public void OnExtra()
    {
        HapticHandler.SmallHaptic();
        _onExtraPress.Invoke(Runtime.Log);
    }

    /// <summary>Raised when the screen's button is pressed; the scene wires it to leave the level.</summary>
    public PressEvent OnPress => _onPress;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShown => _view is { ActiveSelf: true };

    public override void OnSyncStart()
    {
        _view?.SetActive(false);
        if (SceneProgression is not null)
        {
            LevelCaption(SceneProgression.LevelNumber);
        }
    }

    /// <summary>
    /// The player's total counting up by the reward when the screen shows (optional, authored): the reward is seen
    /// landing in the money.
    /// </summary>
    public CounterAnimation? Total { get; set; }

    /// <summary>
    /// Formats the reward <paramref name="amount"/> ahead, and the total's count from the money now to the money with
    /// it, so that showing the screen allocates nothing.
    /// </summary>
    public void PrepareEarn(int amount)
    {
        EarnValue(amount);
        if (Total is not null && _money is not null)
        {
            Total.Prepare(_money.PlayerMoney, _money.PlayerMoney + amount);
        }
    }

    /// <summary>Shows the screen; the reward group only when <paramref name="showEarn"/>, the amount as <see cref="StringUtils.ToKMB(int)"/>.</summary>
    public void Show(bool showEarn, int amountEarn)
    {
        _view?.SetActive(true);
        _earn?.SetActive(showEarn);
        if (_earnText is not null)
        {
            _earnText.Value = EarnValue(amountEarn);
        }
        if (_levelText is not null && SceneProgression is not null)
        {
            _levelText.Value = LevelCaption(SceneProgression.LevelNumber);
        }
        // The reward is already in the money when the win screen shows: count up to it from before.
        if (showEarn && Total is not null && _money is not null)
        {
            Total.Play(_money.PlayerMoney - amountEarn, _money.PlayerMoney);
        }
    }

    private string EarnValue(int amount)
    {
        if (_earnValue is null || amount != _earnAmount)
        {
            _earnAmount = amount;
            _earnValue = StringUtils.ToKMB(amount);
        }
        return _earnValue;
    }

    private string LevelCaption(int number)
    {
        if (_levelValue is null || number != _levelNumber)
        {
            _levelNumber = number;
            _levelValue = LevelCaptionPrefix + number.ToString(CultureInfo.InvariantCulture);
        }
        return _levelValue;
    }

    /// <summary>Bound to the screen's button: raises <see cref="OnPress"/>.</summary>
    public void OnCollect()
    {
        HapticHandler.SmallHaptic();
        _onPress.Invoke(Runtime.Log);
    }
}
