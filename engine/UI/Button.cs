using System.Numerics;
using Cordon.Engine.SceneGraph;

namespace Cordon.Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when the pointer goes down and comes up again over it, or when the
/// event system presses it from the keyboard. It needs a ray-cast target graphic on its object or below it.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    /// <summary>Raised on each press; wired by code.</summary>
    public PressEvent OnClick { get; } = new();

    /// <summary>Whether the button reacts; a canvas group above may also switch it off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether Enter (or the gamepad's south button) presses this button when it is the only one on screen and none is
    /// selected. Off for a button that sits on screen during play (the settings key), so that Enter stays the
    /// primary press there.
    /// </summary>
    public bool SubmitsAlone { get; set; } = true;

    /// <summary>True while the pointer that went down on the button is held.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Interactable itself, active, and not switched off by a canvas group above.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var group = t.SceneObject.GetComponent<CanvasGroup>();
                if (group is not null && !group.Interactable)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Raises <see cref="OnClick"/> if the button is interactable; returns whether it did.</summary>
    public bool Press()
    {
        if (!IsInteractable)
        {
            return false;
        }
        EventSystem.Of(Runtime).CountPress();
        OnClick.Invoke(Runtime.Log);
        return true;
    }

    void IPointerHandler.OnPointerDown(Vector2 screenPosition)
    {
        IsHeld = IsInteractable;
        if (IsHeld)
        {
            EventSystem.Of(Runtime).Selected = this;
        }
    }

    void IPointerHandler.OnPointerDrag(Vector2 screenPosition)
    {
    }

    void IPointerHandler.OnPointerUp(Vector2 screenPosition, bool releasedOver)
    {
        bool wasHeld = IsHeld;
        IsHeld = false;
        if (wasHeld && releasedOver)
        {
            Press();
        }
    }

    void IPointerHandler.OnPointerCancel() => IsHeld = false;

    protected internal override void OnEnabled() => EventSystem.Of(Runtime).Register(this);

    protected internal override void OnDisabled()
    {
        IsHeld = false;
        EventSystem.Of(Runtime).Unregister(this);
    }
}
