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
public sealed class FinishView : InjectedMono
{
    /// <summary>Start of the level caption, followed by the level number.</summary>
    public const string LevelCaptionPrefix = "Level ";

    private SceneObject? _earn;
    private Text? _earnText;
    private Text? _levelText;
    private SceneObject? _view;
    private readonly PressEvent _onPress = new();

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

    /// <summary>Raised when the screen's button is pressed; the scene wires it to leave the level.</summary>
    public PressEvent OnPress => _onPress;

    /// <summary>Whether the screen is up.</summary>
    public bool IsShown => _view is { ActiveSelf: true };

    public override void OnSyncStart() => _view?.SetActive(false);

    /// <summary>Shows the screen; the reward group only when <paramref name="showEarn"/>, the amount as <see cref="StringUtils.ToKMB(int)"/>.</summary>
    public void Show(bool showEarn, int amountEarn)
    {
        _view?.SetActive(true);
        _earn?.SetActive(showEarn);
        if (_earnText is not null)
        {
            _earnText.Value = StringUtils.ToKMB(amountEarn);
        }
        if (_levelText is not null && SceneProgression is not null)
        {
            _levelText.Value = LevelCaptionPrefix + SceneProgression.TotalFinishedScenes.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Bound to the screen's button: raises <see cref="OnPress"/>.</summary>
    public void OnCollect()
    {
        HapticHandler.SmallHaptic();
        _onPress.Invoke(Runtime.Log);
    }
}
