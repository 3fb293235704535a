using System.Numerics;
using Cordon.Engine.Input;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.UI;

/// <summary>Which axes a joystick reports.</summary>
public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// An on-screen stick. Its own rectangle is the touch area (invisible unless given a colour). When the pointer
/// goes down inside it, the <see cref="Background"/> appears centred there and the <see cref="Handle"/> follows the
/// drag, up to <see cref="HandleRange"/> radii from the centre. <see cref="Horizontal"/> and <see cref="Vertical"/>
/// lie in [-1, 1], are 0 at rest, and screen up is <see cref="Vertical"/> +1. On the desktop the arrow keys and
/// WASD drive it too, at full deflection (diagonals of length 1), while no pointer holds it.
/// </summary>
public sealed class Joystick : Graphic, IPointerHandler
{
    private const float DefaultRadius = 100f;

    private Vector2 _pointerInput;
    private Vector2 _keyInput;
    private Vector2 _pressScreenPosition;
    private float _deadZone;

    public Joystick()
    {
        Color = Rendering.Color.Clear;
    }

    /// <summary>The stick's base, shown where the pointer goes down; a child of the joystick, anchored at a point.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob, a child of <see cref="Background"/> anchored at its centre.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels from the centre, in stick radii.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Deflections shorter than this fraction of the radius read as 0; in [0, 1).</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 0.99f);
    }

    /// <summary>Which axes the stick reports; the other reads 0.</summary>
    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    /// <summary>Whether <see cref="Horizontal"/> reads -1, 0 or 1 (eight directions when both axes are used).</summary>
    public bool SnapX { get; set; }

    /// <summary>Whether <see cref="Vertical"/> reads -1, 0 or 1 (eight directions when both axes are used).</summary>
    public bool SnapY { get; set; }

    /// <summary>Whether the background is hidden while the stick is not held.</summary>
    public bool HideWhenIdle { get; set; } = true;

    /// <summary>Radius of full deflection, canvas units; 0 takes half the background's width.</summary>
    public float Radius { get; set; }

    /// <summary>True while a pointer press holds the stick.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The deflection in [-1, 1] on each axis (length at most 1), before snapping.</summary>
    public Vector2 Direction => IsDragging ? _pointerInput : _keyInput;

    public float Horizontal => SnapX ? Snap(Direction.X, horizontal: true) : Direction.X;

    public float Vertical => SnapY ? Snap(Direction.Y, horizontal: false) : Direction.Y;

    /// <summary>The radius of full deflection in use, canvas units.</summary>
    public float EffectiveRadius
    {
        get
        {
            if (Radius > 0f)
            {
                return Radius;
            }
            float fromBackground = Background is null ? 0f : Background.Rect.Width * 0.5f;
            return fromBackground > 0f ? fromBackground : DefaultRadius;
        }
    }

    /// <summary>A drag held before the joystick showed (the tap that started the level, then at once a drag) walks too.</summary>
    bool IPointerHandler.TakesHeldPress => true;

    void IPointerHandler.OnPointerDown(Vector2 screenPosition)
    {
        IsDragging = true;
        _pressScreenPosition = screenPosition;
        if (Background is not null)
        {
            Background.SceneObject.SetActive(true);
            Background.ScreenPosition = screenPosition;
        }
        Follow(screenPosition);
    }

    void IPointerHandler.OnPointerDrag(Vector2 screenPosition) => Follow(screenPosition);

    void IPointerHandler.OnPointerUp(Vector2 screenPosition, bool releasedOver) => Release();

    void IPointerHandler.OnPointerCancel() => Release();

    /// <summary>
    /// Reads the arrow keys and WASD, the gamepad's d-pad and its left stick when <paramref name="keysDrive"/>; called
    /// by the event system each frame. The stick's tilt gives the length (a half tilt walks at half the input), the
    /// keys and the d-pad a full one.
    /// </summary>
    internal void ReadKeys(InputState input, bool keysDrive)
    {
        Vector2 keys = Vector2.Zero;
        if (keysDrive)
        {
            bool right = input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetButton(GamepadButton.DpadRight);
            bool left = input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetButton(GamepadButton.DpadLeft);
            bool up = input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetButton(GamepadButton.DpadUp);
            bool down = input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetButton(GamepadButton.DpadDown);
            keys.X = (right ? 1f : 0f) - (left ? 1f : 0f);
            keys.Y = (up ? 1f : 0f) - (down ? 1f : 0f);
            if (keys == Vector2.Zero)
            {
                keys = input.LeftStick;
            }
            keys = ApplyAxes(keys);
            if (StableMath.LengthSquared(keys) > 1f)
            {
                keys = StableMath.Normalize(keys);
            }
        }
        _keyInput = keys;
        if (!IsDragging)
        {
            if (Background is not null && HideWhenIdle && Background.SceneObject.ActiveSelf)
            {
                Background.SceneObject.SetActive(false);
            }
            PlaceHandle(keys);
        }
    }

    private void Follow(Vector2 screenPosition)
    {
        Vector2 local = Vector2.Zero;
        if (StableMath.Invert(RectTransform.LocalToScreen, out Matrix3x2 screenToLocal))
        {
            local = StableMath.TransformDirection(screenPosition - _pressScreenPosition, screenToLocal);
        }
        Vector2 input = ApplyAxes(local / EffectiveRadius);
        float length = StableMath.Length(input);
        if (length < DeadZone || length == 0f)
        {
            input = Vector2.Zero;
        }
        else if (length > 1f)
        {
            input /= length;
        }
        _pointerInput = input;
        PlaceHandle(input);
    }

    private void Release()
    {
        IsDragging = false;
        _pointerInput = Vector2.Zero;
        if (Background is not null && HideWhenIdle && Background.IsAlive)
        {
            Background.SceneObject.SetActive(false);
        }
        PlaceHandle(Vector2.Zero);
    }

    private void PlaceHandle(Vector2 input)
    {
        if (Handle is not null && Handle.IsAlive)
        {
            Handle.AnchoredPosition = input * EffectiveRadius * HandleRange;
        }
    }

    private Vector2 ApplyAxes(Vector2 input) => Axes switch
    {
        JoystickAxes.Horizontal => new Vector2(input.X, 0f),
        JoystickAxes.Vertical => new Vector2(0f, input.Y),
        _ => input,
    };

    private float Snap(float value, bool horizontal)
    {
        if (value == 0f)
        {
            return 0f;
        }
        float sign = value > 0f ? 1f : -1f;
        if (Axes != JoystickAxes.Both)
        {
            return sign;
        }
        // Eight directions: an axis counts when the stick points within 67.5° of it.
        Vector2 direction = Direction;
        float fromUp = MathF.Acos(Math.Clamp(direction.Y / StableMath.Length(direction), -1f, 1f)) * (180f / MathF.PI);
        if (horizontal)
        {
            return fromUp < 22.5f || fromUp > 157.5f ? 0f : sign;
        }
        return fromUp > 67.5f && fromUp < 112.5f ? 0f : sign;
    }

    protected internal override void OnEnabled() => EventSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled()
    {
        EventSystem.Of(Runtime).Unregister(this);
        IsDragging = false;
        _pointerInput = Vector2.Zero;
        _keyInput = Vector2.Zero;
        PlaceHandle(Vector2.Zero);
    }
}
