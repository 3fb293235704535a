using _Project.Scripts.General;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Template.Scripts.DI;
using Template.Scripts.Levels;
using Template.Scripts.Ui;

namespace _Project.Scripts.Ui;

/// <summary>
/// The tutorial hint of a first play: at the level start, unless the stored "Tutorial" is set, it shows the hint
/// panel, holds the camera men through the level's rope guide (if any) and waits for the next press of the
/// pointer; the press hides the hint, releases the camera men and records the tutorial as done. A finish while the
/// hint is up closes it without recording it. Its own object must stay active while the hint is up.
/// </summary>
public sealed partial class ClickTutorialUi : InjectedMono
{
    /// <summary>Stored-preference key: 1 once the tutorial has been completed, absent or 0 before.</summary>
    public const string TutorialPrefsId = "Tutorial";

    private SceneObject? _view;
    [Inject(InjectionKind.Find)]
    private TutorialRope? _tutorialRope;
    private bool _isActive;

    /// <summary>The hint panel (authored).</summary>
    public SceneObject? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>Whether the hint is showing.</summary>
    public bool IsActive => _isActive;

    public override void OnSyncStart()
    {
        SignalBus?.Sub<StartMenu.OnStartLevel>(_ => OnStartLevel());
        SignalBus?.Sub<FinishLevelHandler.FinishSignal>(_ => OnFinish());
    }

    private void OnStartLevel()
    {
        if (Runtime.Preferences.GetInt(TutorialPrefsId, 0) != 0)
        {
            return;
        }
        _view?.SetActive(true);
        _tutorialRope?.EnableTutorial();
        StartRoutine(WaitClick());
        _isActive = true;
    }

    /// <summary>Closes the hint as a press would, without recording the tutorial as done (a solution played for show).</summary>
    public void Dismiss() => OnFinish();

    private void OnFinish()
    {
        if (!_isActive)
        {
            return;
        }
        _view?.SetActive(false);
        _tutorialRope?.DisableTutorial();
        _isActive = false;
    }

    // Watches the primary pointer once per frame, from the frame of the level start; the press is not consumed.
    private IEnumerator<Wait> WaitClick()
    {
        while (!Runtime.Input.PointerHeld)
        {
            yield return Wait.NextFrame;
        }
        _view?.SetActive(false);
        _tutorialRope?.DisableTutorial();
        Runtime.Preferences.SetInt(TutorialPrefsId, 1);
        _isActive = false;
    }
}
