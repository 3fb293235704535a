using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Input;

namespace Template.Scripts.InputHelper;

/// <summary>The pointer position as a fraction of the screen.</summary>
public static class InputNormalized
{
    /// <summary>
    /// The pointer position of the runtime ticking on this thread divided by the screen size: (0, 0) at the lower-left
    /// corner, (1, 1) at the upper-right, y up. The engine reports pixels from the top-left with y down; the
    /// vertical fraction is measured from the bottom so that moving the pointer up raises y.
    /// </summary>
    public static Vector2 GetMousePos()
    {
        var runtime = GameRuntime.Current
            ?? throw new InvalidOperationException("InputNormalized.GetMousePos needs the runtime that is ticking on this thread; none is");
        return GetMousePos(runtime.Input);
    }

    /// <summary>The same for a given input state.</summary>
    public static Vector2 GetMousePos(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Vector2 size = input.ScreenSize;
        if (size.X <= 0f || size.Y <= 0f)
        {
            throw new InvalidOperationException($"the screen size {size.X}×{size.Y} pixels has no area to normalise the pointer by");
        }
        Vector2 p = input.PointerPosition;
        return new Vector2(p.X / size.X, 1f - p.Y / size.Y);
    }
}
