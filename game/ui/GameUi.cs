using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace _Project.Scripts.Ui;

/// <summary>
/// The in-game UI: exposes the on-screen joystick's axes, shows the in-game panel (which holds the joystick) only
/// while the level is played, and puts up the newspaper when the finale's photo arrives.
/// </summary>
public sealed class GameUi : InjectedMono
{
    private SceneObject? _view;
    private Joystick? _joystick;
    private GazetaHandler? _gazetaHandler;

    /// <summary>The in-game panel, holding the joystick (authored).</summary>
    public SceneObject? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>The stick whose axes are read (authored).</summary>
    public Joystick? Joystick
    {
        get => _joystick;
        set => _joystick = value;
    }

    /// <summary>The newspaper; its object stays inactive until a photo arrives (authored).</summary>
    public GazetaHandler? GazetaHandler
    {
        get => _gazetaHandler;
        set => _gazetaHandler = value;
    }

    /// <summary>
    /// When set, the stick the axes report in place of the joystick's (each axis in [-1, 1]): a solution played for
    /// the player to watch steers through it. Null (the default) reads the joystick.
    /// </summary>
    public global::System.Numerics.Vector2? StickOverride { get; set; }

    /// <summary>The joystick's horizontal axis as it reports it, in [-1, 1] (screen right +1); 0 at rest or without a joystick.</summary>
    public float Horizontal => StickOverride?.X ?? _joystick?.Horizontal ?? 0f;

    /// <summary>The joystick's vertical axis as it reports it, in [-1, 1] (screen up +1); 0 at rest or without a joystick.</summary>
    public float Vertical => StickOverride?.Y ?? _joystick?.Vertical ?? 0f;

    public override void OnSyncStart()
    {
        _view?.SetActive(false);
        SignalBus?.Sub<StartMenu.OnStartLevel>(_ => _view?.SetActive(true));
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(_ => _view?.SetActive(false));
        SignalBus?.Sub<ShowFinalGazeta>(OnShowFinalGazeta);
    }

    private void OnShowFinalGazeta(ShowFinalGazeta data)
    {
        if (_gazetaHandler is null)
        {
            return;
        }
        // Activated first, so that the page is injected before it is used.
        _gazetaHandler.SceneObject.SetActive(true);
        _gazetaHandler.SetCrimePhoto(data.Texture);
    }
}
