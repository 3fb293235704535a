using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Input;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>
/// The runtime's UI input, run at <see cref="FramePhase.Input"/> (before fixed steps and per-frame callbacks, so
/// controls have their presses before gameplay reads the pointer). Each frame it updates the joysticks from the
/// keyboard, gives a pointer press to the control under it (the first <see cref="IPointerHandler"/> on the topmost
/// graphic hit or its ancestors), follows that press while held and ends it on release, and lets Enter or Space
/// press the selected button, or the only interactable button on screen (the gamepad's south button too; the key
/// that pressed a button is then spent, see <see cref="InputState.Swallow(Key)"/>). It also answers UI ray casts.
/// </summary>
public sealed partial class EventSystem : RuntimeSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Joystick> _joysticks = [];
    private readonly List<UiRaycastResult> _scratch = [];
    private IPointerHandler? _pressTarget;
    private bool _pressUnclaimed;
    private IPointerHandler? _pressLost;

    private EventSystem(GameRuntime runtime) : base(runtime)
    {
    }

    /// <summary>The event system of <paramref name="runtime"/>, created on first request.</summary>
    public static EventSystem Of(GameRuntime runtime) => runtime.GetSystem(static r => new EventSystem(r));

    public override FramePhase Phases => FramePhase.Input;

    /// <summary>The button the keyboard presses; set when a button takes a pointer press.</summary>
    public Button? Selected { get; set; }

    /// <summary>The control holding the current pointer press, or null.</summary>
    public IPointerHandler? PressTarget => _pressTarget;

    /// <summary>Buttons pressed since the runtime started (by pointer or keyboard): a listener (a click sound) notices each.</summary>
    public long PressCount { get; private set; }

    internal void CountPress() => PressCount++;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Whether the pointer is over a UI element that accepts ray casts.</summary>
    public bool IsPointerOverUi() => IsOverUi(Runtime.Input.PointerPosition);

    /// <summary>Whether a UI element that accepts ray casts lies under <paramref name="screenPosition"/> (pixels, y down).</summary>
    public bool IsOverUi(Vector2 screenPosition)
    {
        RaycastAll(screenPosition, _scratch);
        foreach (var result in _scratch)
        {
            if (result.IsValid)
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void Run(FramePhase phase)
    {
        var input = Runtime.Input;
        bool keysDrive = Runtime.Options.IsDesktop;
        for (int i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].ReadKeys(input, keysDrive);
        }
        HandlePointer(input);
        if (keysDrive)
        {
            Navigate(input);
        }
        bool enter = input.GetKeyDown(Key.Enter);
        bool space = input.GetKeyDown(Key.Space);
        bool south = input.GetButtonDown(GamepadButton.South);
        if ((enter || space || south) && Submit() is not null)
        {
            // The key pressed a button: its release (and the pointer press it stands for) must not act on what
            // the button opened, such as the next level's start screen.
            if (enter)
            {
                input.Swallow(Key.Enter);
            }
            if (space)
            {
                input.Swallow(Key.Space);
            }
            if (south)
            {
                input.Swallow(GamepadButton.South);
            }
        }
    }

    /// <summary>Presses the selected button if it is interactable, otherwise the only interactable button on screen; returns the button pressed.</summary>
    public Button? Submit()
    {
        var target = Selected is { IsAlive: true, IsInteractable: true } selected && IsOnRootCanvas(selected) ? selected : null;
        if (target is null)
        {
            foreach (var button in _buttons)
            {
                if (!button.IsInteractable || !button.SubmitsAlone || !IsOnRootCanvas(button))
                {
                    continue;
                }
                if (target is not null)
                {
                    // More than one candidate: the keyboard cannot tell which is meant.
                    return null;
                }
                target = button;
            }
        }
        if (target is null)
        {
            return null;
        }
        target.Press();
        return target;
    }

    private void HandlePointer(InputState input)
    {
        Vector2 position = input.PointerPosition;
        if (_pressTarget is Component { IsActiveAndEnabled: false })
        {
            var lost = _pressTarget;
            _pressTarget = null;
            _pressUnclaimed = true;
            _pressLost = lost;
            Deliver(lost, static (h, _) => h.OnPointerCancel(), position);
        }
        // A press made by Enter or the gamepad has no place: keys press the selected button through Submit instead.
        if (input.PointerPressed && !input.PointerHeldByKeys)
        {
            _pressTarget = HandlerAt(position);
            _pressUnclaimed = _pressTarget is null;
            _pressLost = null;
            if (_pressTarget is not null)
            {
                Deliver(_pressTarget, static (h, p) => h.OnPointerDown(p), position);
            }
        }
        else if (input.PointerHeld && _pressUnclaimed && !input.PointerHeldByKeys && _pressTarget is null
            && HandlerAt(position) is { TakesHeldPress: true } late && !ReferenceEquals(late, _pressLost))
        {
            // A press nothing took (or whose control went away) goes to a control that takes held presses once one
            // is under it: the tap that hides the start screen and the drag right after it are one gesture. A
            // control that lost this press does not take it back.
            _pressTarget = late;
            _pressUnclaimed = false;
            Deliver(late, static (h, p) => h.OnPointerDown(p), position);
        }
        if (!input.PointerHeld)
        {
            _pressUnclaimed = false;
            _pressLost = null;
        }
        else if (input.PointerHeld && _pressTarget is not null)
        {
            Deliver(_pressTarget, static (h, p) => h.OnPointerDrag(p), position);
        }
        if (input.PointerReleased && _pressTarget is not null)
        {
            var target = _pressTarget;
            _pressTarget = null;
            bool over = ReferenceEquals(HandlerAt(position), target);
            Deliver(target, over ? static (h, p) => h.OnPointerUp(p, true) : static (h, p) => h.OnPointerUp(p, false), position);
        }
    }

    private void Deliver(IPointerHandler handler, Action<IPointerHandler, Vector2> call, Vector2 position)
    {
        try
        {
            call(handler, position);
        }
        catch (Exception failure)
        {
            Runtime.Log.Exception(failure);
        }
    }

    /// <summary>The control that a press at <paramref name="position"/> goes to: the first handler on the topmost hit or its ancestors.</summary>
    public IPointerHandler? HandlerAt(Vector2 position)
    {
        RaycastAll(position, _scratch);
        if (_scratch.Count == 0)
        {
            return null;
        }
        // Only the topmost element takes the press; what lies below it is covered.
        for (Transform? t = _scratch[0].Graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Button button)
    {
        if (!_buttons.Contains(button))
        {
            _buttons.Add(button);
        }
    }

    internal void Unregister(Button button)
    {
        _buttons.Remove(button);
        if (Selected == button)
        {
            Selected = null;
        }
    }

    internal void Register(Joystick joystick)
    {
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    internal void Unregister(Joystick joystick) => _joysticks.Remove(joystick);

    private bool IsOnRootCanvas(Component component)
    {
        var canvas = RectTransform.FindRootCanvas(component.SceneObject);
        return canvas is not null && canvas.IsActiveAndEnabled && _canvases.Contains(canvas);
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        _pressTarget = null;
        _pressUnclaimed = false;
        _pressLost = null;
        Selected = null;
        _canvases.Clear();
        _buttons.Clear();
        _navigable.Clear();
        FocusVisible = false;
        _joysticks.Clear();
        _scratch.Clear();
    }
}
