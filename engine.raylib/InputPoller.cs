using Cordon.Engine.Input;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>Copies the window's mouse, touch and keyboard state into a runtime's input state before each frame.</summary>
internal static class InputPoller
{
    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeyTable();

    /// <summary>
    /// Fills <paramref name="input"/>: the primary pointer (the first touch, else the left mouse button) in picture
    /// pixels through <paramref name="letterbox"/>, every <see cref="Key"/>, and the picture's size as the screen size.
    /// While the window has no focus everything reads released.
    /// </summary>
    public static void Poll(InputState input, Letterbox letterbox)
    {
        input.ScreenSize = new System.Numerics.Vector2(letterbox.PixelWidth, letterbox.PixelHeight);
        if (!Raylib_cs.Raylib.IsWindowFocused())
        {
            input.ReleaseAll();
            return;
        }
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            input.SetPointer(letterbox.WindowToPicture(Raylib_cs.Raylib.GetTouchPosition(0)), true);
        }
        else
        {
            input.SetPointer(letterbox.WindowToPicture(Raylib_cs.Raylib.GetMousePosition()), Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        foreach (var (key, native) in Keys)
        {
            input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));
        }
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
