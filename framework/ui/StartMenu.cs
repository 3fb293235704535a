using System.Numerics;
using Cordon.Engine.Input;
using Cordon.Engine.Routines;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.UI;
using Template.Scripts.DI;
using Template.Scripts.Settings;
using Template.Scripts.Signal;

namespace Template.Scripts.Ui;

/// <summary>
/// The level's start screen. A frame after its first frame it shows <see cref="View"/>; the first release of the
/// primary pointer (from its first frame on, also before the screen shows) or a control bound to
/// <see cref="OnClick"/> starts the level: after the squash of <see cref="SquashObject"/>, if there is one, it fires
/// <see cref="OnStartLevel"/>, hides the screen and deactivates its own object. The level starts once; taps during
/// the squash are ignored.
/// </summary>
public sealed class StartMenu : InjectedMono
{
    /// <summary>Length of the squash animation, seconds of game time.</summary>
    public const float SquashDuration = 0.24f;

    /// <summary>Whether a tap anywhere starts the level.</summary>
    public bool IsTap = true;

    private SceneObject? _view;
    private Transform? _squashObject;
    private bool _isStarting;
    private bool _pressClaimed;
    private readonly List<UiRaycastResult> _hits = [];

    /// <summary>Fired once when the player starts the level. No data.</summary>
    public readonly record struct OnStartLevel : ISignal;

    /// <summary>The start screen (authored).</summary>
    public SceneObject? View
    {
        get => _view;
        set => _view = value;
    }

    /// <summary>The line saying the level's goal (optional, authored; the game fills it in with the level).</summary>
    public Text? GoalText { get; set; }

    /// <summary>Squashed before the level starts, when set (authored).</summary>
    public Transform? SquashObject
    {
        get => _squashObject;
        set => _squashObject = value;
    }

    /// <summary>Whether the start has begun (the squash plays, or the level has started).</summary>
    public bool IsStarting => _isStarting;

    /// <summary>Starts the level through <see cref="SquashRoutine"/>; ignored once the start has begun.</summary>
    public void OnClick()
    {
        if (_isStarting || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _isStarting = true;
        StartRoutine(SquashRoutine(StartLevel));
    }

    /// <summary>
    /// Squashes <see cref="SquashObject"/> (flattens and widens it, then springs it back over
    /// <see cref="SquashDuration"/>) and ends by running <paramref name="callBack"/>; without a squash object runs it
    /// at once, inside the call that started the routine.
    /// </summary>
    public IEnumerator<Wait> SquashRoutine(Action callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (_squashObject is null)
        {
            callBack();
            yield break;
        }
        var target = _squashObject;
        Vector3 rest = target.LocalScale;
        float elapsed = 0f;
        while (elapsed < SquashDuration)
        {
            float t = elapsed / SquashDuration;
            // One squash and rebound: flattened most a third of the way in.
            float squash = MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.5f)) * (1f - t * 0.5f);
            target.LocalScale = rest * new Vector3(1f + 0.18f * squash, 1f - 0.22f * squash, 1f);
            yield return Wait.NextFrame;
            elapsed += Runtime.Time.DeltaTime;
        }
        target.LocalScale = rest;
        callBack();
    }

    protected override void OnFirstFrame() => StartRoutine(ShowView());

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // Whether a press starts the level is settled when it goes down: one that lands on another control of the
        // screen (the level list's key) or while the level list is open belongs to that control, also when its
        // release closes the list.
        if (input.PointerPressed)
        {
            _pressClaimed = IsClaimed(input);
        }
        if (IsTap && input.PointerReleased && !_pressClaimed)
        {
            OnClick();
        }
    }

    /// <summary>Controls on the start screen whose presses do not start the level (authored).</summary>
    public List<Button> IgnoredControls { get; } = [];

    /// <summary>The level list opened from the start screen, while open no press starts the level (authored, optional).</summary>
    public LevelList? LevelList { get; set; }

    private bool IsClaimed(InputState input)
    {
        if (LevelList is { IsOpen: true })
        {
            return true;
        }
        if (input.PointerHeldByKeys || IgnoredControls.Count == 0)
        {
            return false;
        }
        EventSystem.Of(Runtime).RaycastAll(input.PointerPosition, _hits);
        foreach (var hit in _hits)
        {
            if (!hit.IsValid)
            {
                continue;
            }
            // The topmost element decides: it or one of its parents is one of the controls.
            for (var t = hit.Graphic.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Button>() is { } button && IgnoredControls.Contains(button))
                {
                    return true;
                }
            }
            return false;
        }
        return false;
    }

    private IEnumerator<Wait> ShowView()
    {
        yield return Wait.NextFrame;
        _view?.SetActive(true);
    }

    private void StartLevel()
    {
        HapticHandler.SmallHaptic();
        SignalBus?.Fire(new OnStartLevel());
        _view?.SetActive(false);
        SceneObject.SetActive(false);
    }
}
