using System.Runtime.CompilerServices;

namespace MVornUtils.ExtensionMethods;

public static class FloatExtensionMethods
{
    /// <summary>The smallest normal float, 1.17549435e-38.</summary>
    public const float MinNormal = 1.17549435e-38f;

    /// <summary>
    /// The smallest positive float this processor keeps: <see cref="MinNormal"/> when it flushes denormal numbers to
    /// zero, otherwise the smallest denormal (<see cref="float.Epsilon"/>, about 1.4e-45). Found once, at first use.
    /// </summary>
    public static readonly float Epsilon = Halve(MinNormal) == 0f ? MinNormal : float.Epsilon;

    /// <summary>Nearest integer, a half going to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(this float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    /// <summary><paramref name="f"/> limited to [<paramref name="min"/>, <paramref name="max"/>]: below min gives min, else above max gives max.</summary>
    public static float Clamp(this float f, float min, float max)
    {
        if (f < min)
        {
            return min;
        }
        return f > max ? max : f;
    }

    public static float Clamp01(this float f) => f.Clamp(0f, 1f);

    public static float Abs(this float f) => MathF.Abs(f);

    /// <summary>Magnitude strictly below <see cref="Epsilon"/>.</summary>
    public static bool IsEqualToZero(this float floatA) => MathF.Abs(floatA) < Epsilon;

    /// <summary>Magnitude strictly above <see cref="Epsilon"/>; a magnitude equal to it is neither zero nor non-zero.</summary>
    public static bool NotEqualToZero(this float floatA) => MathF.Abs(floatA) > Epsilon;

    /// <summary>
    /// The angle in [-180, 180]: the remainder by 360 (with the sign of <paramref name="toWrap"/>), plus 360 below -180,
    /// less 360 above 180; a remainder of exactly -180 or 180 stays.
    /// </summary>
    public static float Wrap180(this float toWrap)
    {
        float r = toWrap % 360f;
        if (r < -180f)
        {
            return r + 360f;
        }
        return r > 180f ? r - 360f : r;
    }

    /// <summary>The value in [0, 1): the remainder by 1, plus 1 when negative.</summary>
    public static float Wrap1(this float toWrap)
    {
        float r = toWrap % 1f;
        return r < 0f ? r + 1f : r;
    }

    /// <summary><paramref name="number"/> minus its floor (-1.25 gives 0.75).</summary>
    public static float GetFraction(this float number) => number - MathF.Floor(number);

    // Kept out of line so that the multiplication happens on this processor, not in the compiler.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float Halve(float value) => value * 0.5f;
}
