using Cordon.Engine.Input;
using Raylib_cs;
using GamepadButton = Cordon.Engine.Input.GamepadButton;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Reports the window's mouse, touch, keyboard and first gamepad to a runtime's input state before each frame: every
/// press and release heard since the last frame, in order (a click or a tapped key that began and ended between two
/// frames included), then the state the devices are in now.
/// </summary>
internal static class InputPoller
{
    private const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeyTable();
    private static readonly Key[] KeyOfNative = BuildNativeIndex();

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Native)[] Buttons =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    ];

    /// <summary>
    /// Fills <paramref name="input"/>: the primary pointer (the first touch, else the left mouse button) in picture
    /// pixels through <paramref name="letterbox"/>, every <see cref="Key"/>, the first gamepad, and the picture's size
    /// as the screen size. While the window has no focus everything reads released.
    /// </summary>
    public static void Poll(InputState input, Letterbox letterbox)
    {
        input.ScreenSize = new System.Numerics.Vector2(letterbox.PixelWidth, letterbox.PixelHeight);
        if (!Raylib_cs.Raylib.IsWindowFocused())
        {
            PointerButtonHook.Clear();
            input.ReleaseAll();
            return;
        }
        input.PointerInWindow = Raylib_cs.Raylib.GetTouchPointCount() > 0 || Raylib_cs.Raylib.IsCursorOnScreen();
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            PointerButtonHook.Clear();
            input.SetPointer(letterbox.WindowToPicture(Raylib_cs.Raylib.GetTouchPosition(0)), true);
        }
        else
        {
            var position = letterbox.WindowToPicture(Raylib_cs.Raylib.GetMousePosition());
            foreach (bool down in PointerButtonHook.Heard)
            {
                input.SetPointer(position, down);
            }
            PointerButtonHook.Clear();
            input.SetPointer(position, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        // Keys pressed since the last frame, also those already let go again: each is reported down, and then up
        // below when it is no longer held.
        for (int native = Raylib_cs.Raylib.GetKeyPressed(); native != 0; native = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (native > 0 && native < KeyOfNative.Length && KeyOfNative[native] != Key.None)
            {
                input.SetKey(KeyOfNative[native], true);
            }
        }
        foreach (var (key, native) in Keys)
        {
            input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));
        }
        PollGamepad(input);
    }

    private static void PollGamepad(InputState input)
    {
        const int Pad = 0;
        bool connected = Raylib_cs.Raylib.IsGamepadAvailable(Pad);
        input.GamepadConnected = connected;
        if (!connected)
        {
            // Unplugged while held: the game sees the buttons let go.
            foreach (var (button, _) in Buttons)
            {
                input.SetButton(button, false);
            }
            input.LeftStick = System.Numerics.Vector2.Zero;
            return;
        }
        foreach (var (button, native) in Buttons)
        {
            input.SetButton(button, Raylib_cs.Raylib.IsGamepadButtonDown(Pad, native));
        }
        // The pad's y axis points down; the engine's stick points up.
        var stick = new System.Numerics.Vector2(
            Raylib_cs.Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
            -Raylib_cs.Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        input.LeftStick = stick.LengthSquared() < StickDeadZone * StickDeadZone ? System.Numerics.Vector2.Zero : stick;
    }

    private static Key[] BuildNativeIndex()
    {
        int largest = 0;
        foreach (var (_, native) in Keys)
        {
            largest = Math.Max(largest, (int)native);
        }
        var index = new Key[largest + 1];
        foreach (var (key, native) in Keys)
        {
            index[(int)native] = key;
        }
        return index;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var key = Key.A; key <= Key.Z; key++)
        {
            table.Add((key, KeyboardKey.A + (key - Key.A)));
        }
        for (var key = Key.Digit0; key <= Key.Digit9; key++)
        {
            table.Add((key, KeyboardKey.Zero + (key - Key.Digit0)));
        }
        for (var key = Key.F1; key <= Key.F12; key++)
        {
            table.Add((key, KeyboardKey.F1 + (key - Key.F1)));
        }
        table.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. table];
    }
}
