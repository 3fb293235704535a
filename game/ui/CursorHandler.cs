using System.Numerics;
using Cordon.Engine.Input;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Tweens;

namespace _Project.Scripts.Ui;

/// <summary>
/// Drives the hand <see cref="Cursor"/> every frame, in this order: Space going down shrinks the cursor to nothing
/// over <see cref="ShowHideTime"/> seconds and then deactivates its object; Space coming up activates it and grows it
/// back to its scale at creation (a hide still running is killed first, so the cursor is never deactivated); the
/// primary pointer going down or up animates the ring; finally the cursor moves to the pointer. It lives on an object
/// that stays active while the cursor is hidden (the cursor's canvas). Without a cursor it reports one error at
/// creation and does nothing.
/// </summary>
public sealed class CursorHandler : Behaviour
{
    /// <summary>Duration in seconds of the show and hide scale tweens.</summary>
    public const float ShowHideTime = 0.3f;

    /// <summary>The key that hides the cursor while held.</summary>
    public const Key HideKey = Key.Space;

    private readonly Action _deactivateCursor;
    private Cursor? _cursor;
    private Vector3 _startSize;
    private Vector3 _minSize;
    private Tween? _deltaSizeTween;
    private bool _inWindow = true;
    private bool _hiddenByKey;

    public CursorHandler()
    {
        _deactivateCursor = DeactivateCursor;
    }

    /// <summary>The cursor it drives (authored).</summary>
    public Cursor? Cursor
    {
        get => _cursor;
        set => _cursor = value;
    }

    /// <summary>The cursor's local scale at creation.</summary>
    public Vector3 StartSize => _startSize;

    /// <summary>The running (or last) show/hide tween, or null before Space was first used.</summary>
    internal Tween? DeltaSizeTween => _deltaSizeTween;

    protected override void OnCreate()
    {
        if (_cursor is null)
        {
            Runtime.Log.Error($"CursorHandler on '{SceneObject.Name}': _cursor is not set; the hand cursor does nothing");
            return;
        }
        _startSize = _cursor.Transform.LocalScale;
        _minSize = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (_cursor is not { } cursor)
        {
            return;
        }
        var input = Runtime.Input;
        // Out of the window the pointer is the desktop's: the game's cursor goes, and comes back with it.
        if (input.PointerInWindow != _inWindow)
        {
            _inWindow = input.PointerInWindow;
            if (!_hiddenByKey)
            {
                cursor.SceneObject.SetActive(_inWindow);
            }
        }
        if (input.GetKeyDown(HideKey))
        {
            _hiddenByKey = true;
            _deltaSizeTween?.Kill();
            _deltaSizeTween = cursor.Transform.TweenLocalScale(_minSize, ShowHideTime).OnComplete(_deactivateCursor);
        }
        else if (input.GetKeyUp(HideKey))
        {
            _hiddenByKey = false;
            cursor.SceneObject.SetActive(_inWindow);
            _deltaSizeTween?.Kill();
            _deltaSizeTween = cursor.Transform.TweenLocalScale(_startSize, ShowHideTime);
        }

        if (input.PointerPressed)
        {
            cursor.ClickDown();
        }
        else if (input.PointerReleased)
        {
            cursor.ClickUp();
        }

        cursor.SetPosition();
    }

    private void DeactivateCursor()
    {
        if (_cursor is { IsAlive: true } cursor)
        {
            cursor.SceneObject.SetActive(false);
        }
    }
}
