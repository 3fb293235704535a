/*
 * Supplies the IFloatLanes operations on a bare float, so a generic kernel can also run one
 * element at a time. Arithmetic uses the ordinary operators and MathF.Sqrt, while the three
 * comparisons go through Mask, which turns a bool into a bit pattern. And, AndNot and Select work
 * on the integer view of those bits, because float has no bitwise operators.
 */
using System.Runtime.CompilerServices;

namespace Cordon.Engine.Mathematics;

/// <summary>
/// One lane: a plain float. The tail of every vector loop and the width that tests compare the others with. Masks are
/// floats whose bits are all set (a NaN pattern never used as a number) or all clear.
/// </summary>
public readonly struct ScalarLanes : IFloatLanes<float>
{
    /// <summary>
    /// In two's complement -1 has all 32 bits set, matching a set lane of the vector comparisons.
    /// </summary>
    private const int AllSet = -1;

    public static int Count => 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Load(ref float source) => source;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(float value, ref float destination) => destination = value;

    public static float Splat(float value) => value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Add(float a, float b) => a + b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Subtract(float a, float b) => a - b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Multiply(float a, float b) => a * b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Divide(float a, float b) => a / b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sqrt(float a) => MathF.Sqrt(a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LessThan(float a, float b) => Mask(a < b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LessThanOrEqual(float a, float b) => Mask(a <= b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float GreaterThan(float a, float b) => Mask(a > b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float And(float a, float b) => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(a) & BitConverter.SingleToInt32Bits(b));

    /// <summary>
    /// With a all ones and b all zeros, ~b is all ones and the result stays set; with both set it
    /// is 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float AndNot(float a, float b) => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(a) & ~BitConverter.SingleToInt32Bits(b));

    /// <summary>
    /// Tests the whole pattern for nonzero, where the vector widths blend bit by bit; the two agree
    /// only for masks that are fully set or fully clear, so pass no other value, not even -0, whose
    /// sign bit counts as set here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Select(float mask, float whereSet, float otherwise) => BitConverter.SingleToInt32Bits(mask) != 0 ? whereSet : otherwise;

    /// <summary>
    /// Reinterprets the bits rather than converting the number: a cast of -1 would give -1.0f,
    /// whose bits are not all set. A comparison with NaN arrives as false and so gives 0.
    /// </summary>
    private static float Mask(bool holds) => BitConverter.Int32BitsToSingle(holds ? AllSet : 0);
}
