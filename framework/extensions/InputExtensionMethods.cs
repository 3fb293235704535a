using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Input;

namespace MVornUtils.ExtensionMethods;

public static class InputExtensionMethods
{
    /// <summary>
    /// The sign, on each axis, of the drag from <paramref name="clickPoint"/> to the current pointer position of the
    /// runtime ticking on this thread: -1 where the click point is greater, 1 where it is smaller, 0 where equal. Both
    /// are screen pixels from the top-left corner, y down, as the engine reports the pointer.
    /// </summary>
    public static Vector2 GetDragDirection(this Vector2 clickPoint)
    {
        var runtime = GameRuntime.Current
            ?? throw new InvalidOperationException("GetDragDirection needs the runtime that is ticking on this thread; none is");
        return clickPoint.GetDragDirection(runtime.Input);
    }

    /// <summary>The same against a given input state.</summary>
    public static Vector2 GetDragDirection(this Vector2 clickPoint, InputState input)
    {
        Vector2 pointer = input.PointerPosition;
        return new Vector2(Sign(clickPoint.X, pointer.X), Sign(clickPoint.Y, pointer.Y));
    }

    private static float Sign(float click, float pointer)
    {
        if (click > pointer)
        {
            return -1f;
        }
        return click < pointer ? 1f : 0f;
    }
}
