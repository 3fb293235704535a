using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Tweens;
using Cordon.Engine.UI;

namespace _Project.Scripts.Ui;

/// <summary>
/// The visuals of the on-screen hand cursor, on the cursor's own object below a screen-space overlay canvas: a hand
/// picture that moves with the cursor and a ring around the fingertip that widens to 1.5 times its size and fades to
/// alpha 0.2 while the pointer is down, and goes back to its size and full opacity when it comes up, each over
/// <see cref="ClickTime"/> seconds. The cursor's pivot is the fingertip.
/// <para>
/// The ring's size is its rect transform's size delta (its anchors coincide, so that is its size in canvas units),
/// read at creation. A ring that is missing, or lacks a rect transform or an image, is reported once at creation as
/// an error naming the object and the field; the cursor then still follows the pointer but animates nothing.
/// </para>
/// </summary>
public sealed class Cursor : Behaviour
{
    /// <summary>Duration in seconds of the ring's size and fade tweens.</summary>
    public const float ClickTime = 0.4f;

    /// <summary>How much the ring widens while pressed.</summary>
    public const float RingGrowth = 1.5f;

    /// <summary>The ring's alpha while the pointer is down.</summary>
    public const float PressedRingAlpha = 0.2f;

    /// <summary>The ring's alpha while the pointer is up.</summary>
    public const float ReleasedRingAlpha = 1f;

    private SceneObject? _hand;
    private SceneObject? _ring;
    private RectTransform? _ringRT;
    private RectTransform? _cursorRT;
    private Image? _ringImg;
    private Vector2 _startRing;
    private Vector2 _maxRing;
    private Tween? _ringScale;
    private Tween? _ringFade;

    /// <summary>The hand picture (authored); it moves with the cursor and is not animated.</summary>
    public SceneObject? Hand
    {
        get => _hand;
        set => _hand = value;
    }

    /// <summary>The ring picture (authored): an image with its own rect transform.</summary>
    public SceneObject? Ring
    {
        get => _ring;
        set => _ring = value;
    }

    /// <summary>The ring's size at creation, canvas units.</summary>
    public Vector2 StartRing => _startRing;

    /// <summary>The ring's size while pressed: <see cref="RingGrowth"/> times <see cref="StartRing"/>.</summary>
    public Vector2 MaxRing => _maxRing;

    /// <summary>The running (or last) ring-size tween, or null before the first click.</summary>
    internal Tween? RingScaleTween => _ringScale;

    /// <summary>The running (or last) ring-fade tween, or null before the first click.</summary>
    internal Tween? RingFadeTween => _ringFade;

    /// <summary>Puts the cursor's pivot (the fingertip) on the pointer, in screen pixels.</summary>
    public void SetPosition()
    {
        if (_cursorRT is { } rect)
        {
            rect.ScreenPosition = Runtime.Input.PointerPosition;
        }
    }

    /// <summary>The pointer went down: the ring widens and fades.</summary>
    public void ClickDown() => AnimateRing(_maxRing, PressedRingAlpha);

    /// <summary>The pointer came up: the ring returns to its size and full opacity.</summary>
    public void ClickUp() => AnimateRing(_startRing, ReleasedRingAlpha);

    protected override void OnCreate()
    {
        _cursorRT = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        if (_ring is null)
        {
            Runtime.Log.Error($"Cursor on '{SceneObject.Name}': _ring is not set; the ring is not animated");
            return;
        }
        _ringRT = _ring.GetComponent<RectTransform>();
        _ringImg = _ring.GetComponent<Image>();
        if (_ringRT is null || _ringImg is null)
        {
            Runtime.Log.Error($"Cursor on '{SceneObject.Name}': _ring '{_ring.Name}' needs a rect transform and an image; the ring is not animated");
            _ringRT = null;
            _ringImg = null;
            return;
        }
        _startRing = _ringRT.SizeDelta;
        _maxRing = _startRing * RingGrowth;
    }

    // Killing without completing leaves the ring where it is, so the next tween starts from there.
    private void AnimateRing(Vector2 size, float alpha)
    {
        _ringScale?.Kill();
        _ringFade?.Kill();
        if (_ringRT is null || _ringImg is null)
        {
            return;
        }
        _ringScale = _ringRT.TweenSize(size, ClickTime);
        _ringFade = _ringImg.TweenAlpha(alpha, ClickTime);
    }
}
