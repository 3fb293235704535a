using System.Numerics;

namespace Cordon.Engine.UI;

/// <summary>
/// A control that takes the primary pointer. The event system gives a press to the first handler on the topmost
/// graphic under the pointer or on its ancestors, then follows that press until it is released.
/// Positions are screen pixels (top-left origin, y down).
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down on this control.</summary>
    void OnPointerDown(Vector2 screenPosition);

    /// <summary>Every later frame while the pointer stays down.</summary>
    void OnPointerDrag(Vector2 screenPosition);

    /// <summary>The pointer went up; <paramref name="releasedOver"/> tells whether it was still over this control.</summary>
    void OnPointerUp(Vector2 screenPosition, bool releasedOver);

    /// <summary>The press was taken away (the control was hidden or destroyed while held).</summary>
    void OnPointerCancel();

    /// <summary>
    /// True for a control that also takes a press already held when it comes under the pointer, one that no other
    /// control took (a joystick shown by the tap that started the level takes the drag that follows at once).
    /// </summary>
    bool TakesHeldPress => false;
}
