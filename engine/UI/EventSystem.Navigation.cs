using System.Numerics;
using Cordon.Engine.Input;

namespace Cordon.Engine.UI;

// Moving a visible focus between buttons with the arrow keys or the gamepad's d-pad.
public sealed partial class EventSystem
{
    private readonly List<Button> _navigable = [];

    /// <summary>
    /// True while the focus was last moved by a key or the d-pad: the window draws a ring round
    /// <see cref="Selected"/> then. A press of the pointer hides it again.
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>
    /// Where a screen shows several buttons (a panel, the win or loss screen), the arrows, WASD or the d-pad move the
    /// focus to the nearest button that way, and Enter or the south button presses it (<see cref="Submit"/>). Buttons
    /// that stay on screen during play (<see cref="Button.SubmitsAlone"/> off) take no focus, so that in play the
    /// arrows stay the joystick's. The first move only shows the focus, on the button nearest the screen's top left.
    /// </summary>
    private void Navigate(InputState input)
    {
        if (input.PointerPressed && !input.PointerHeldByKeys)
        {
            FocusVisible = false;
        }
        Vector2 direction = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetButtonDown(GamepadButton.DpadUp))
        {
            direction = new Vector2(0f, -1f);
        }
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetButtonDown(GamepadButton.DpadDown))
        {
            direction = new Vector2(0f, 1f);
        }
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetButtonDown(GamepadButton.DpadLeft))
        {
            direction = new Vector2(-1f, 0f);
        }
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetButtonDown(GamepadButton.DpadRight))
        {
            direction = new Vector2(1f, 0f);
        }
        if (direction == Vector2.Zero)
        {
            return;
        }
        _navigable.Clear();
        foreach (var button in _buttons)
        {
            if (button.IsInteractable && button.SubmitsAlone && IsOnRootCanvas(button))
            {
                _navigable.Add(button);
            }
        }
        if (_navigable.Count < 2)
        {
            return;
        }
        if (Selected is not { } current || !_navigable.Contains(current) || !FocusVisible)
        {
            Selected = Selected is { } kept && _navigable.Contains(kept) ? kept : TopLeftMost(_navigable);
            FocusVisible = true;
            return;
        }
        Vector2 from = Centre(current);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var button in _navigable)
        {
            if (ReferenceEquals(button, current))
            {
                continue;
            }
            Vector2 to = Centre(button) - from;
            float along = Mathematics.StableMath.Dot(to, direction);
            if (along <= 0.5f)
            {
                continue;
            }
            // Nearest along the way, with a sideways offset costing double.
            float across = MathF.Abs(to.X * direction.Y - to.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        if (best is not null)
        {
            Selected = best;
        }
    }

    private static Vector2 Centre(Button button) =>
        button.SceneObject.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;

    private static Button TopLeftMost(List<Button> buttons)
    {
        var best = buttons[0];
        foreach (var button in buttons)
        {
            Vector2 a = Centre(button);
            Vector2 b = Centre(best);
            if (a.Y < b.Y - 0.5f || (MathF.Abs(a.Y - b.Y) <= 0.5f && a.X < b.X))
            {
                best = button;
            }
        }
        return best;
    }
}
