using System.Globalization;
using Cordon.Engine.UI;
using Template.Scripts.DI;

namespace Template.Scripts.Ui;

/// <summary>
/// Feeds the progress bar with the progress through the build list at the scene's synchronized start: the share of
/// levels passed, this level's number and the next. In the random phase, when every level has been passed, the bar
/// is hidden.
/// </summary>
public sealed class LevelProgressSource : InjectedMono
{
    private UiProgressView? _view;

    /// <summary>Words the bar's fill stands for: how many levels of the game are won (optional, authored), so that it does not read as progress within the level.</summary>
    public Text? Caption { get; set; }

    /// <summary>The caption's text for <paramref name="won"/> levels won of <paramref name="levels"/>.</summary>
    public static string CaptionFor(int won, int levels) => won >= levels
        ? string.Format(CultureInfo.InvariantCulture, AllWonFormat, levels)
        : string.Format(CultureInfo.InvariantCulture, WonFormat, won, levels);

    public const string WonFormat = "LEVELS WON: {0} OF {1}";
    public const string AllWonFormat = "ALL {0} LEVELS WON";

    /// <summary>The bar to feed (authored).</summary>
    public UiProgressView? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>What the bar shows for the stored progress: levels 1 .. N − 1, "CurrentScene" the level reached.</summary>
    public UiProgressData Compute()
    {
        if (SceneProgression is null)
        {
            return default;
        }
        int levels = SceneProgression.SceneCount - 1;
        int reached = SceneProgression.CurrentScene;
        int number = SceneProgression.LevelNumber;
        if (levels < 1 || reached > levels)
        {
            return new UiProgressData(false, 1f, number, number + 1);
        }
        float passed = Math.Clamp(reached - 1, 0, levels);
        return new UiProgressData(true, passed / levels, number, number + 1);
    }

    public override void OnSyncStart()
    {
        _view?.SignalOnEvent(Compute());
        if (Caption is not null && SceneProgression is not null)
        {
            int levels = Math.Max(0, SceneProgression.SceneCount - 1);
            Caption.Value = CaptionFor(Math.Clamp(SceneProgression.CurrentScene - 1, 0, levels), levels);
        }
    }
}
