/*
 * Forwards the IFloatLanes operations to Vector256, giving a generic kernel eight floats per step.
 * A kernel takes this struct as its lanes type and Vector256<float> as its register type, and the
 * two must be paired that way for the interface constraint to hold. Comparisons return registers
 * of the same type as the data, so their results feed straight into And, AndNot and Select.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Cordon.Engine.Mathematics;

/// <summary>256-bit registers of 8 floats (<see cref="Vector256{T}"/>), element-wise only.</summary>
public readonly struct Lanes256 : IFloatLanes<Vector256<float>>
{
    /// <summary>
    /// This is 8 even where 256-bit vectors are not accelerated, since Vector256 then falls back to
    /// slower code; the count therefore says nothing about hardware support, which
    /// LaneWidths.IsAccelerated reports.
    /// </summary>
    public static int Count => Vector256<float>.Count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Load(ref float source) => Vector256.LoadUnsafe(ref source);

    /// <summary>
    /// Writes all 32 bytes without a bounds check, even if only some lanes matter; with 20 floats
    /// the last valid start is index 12, and the 4 left after two full steps need a narrower width.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Vector256<float> value, ref float destination) => value.StoreUnsafe(ref destination);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Splat(float value) => Vector256.Create(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Add(Vector256<float> a, Vector256<float> b) => a + b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Subtract(Vector256<float> a, Vector256<float> b) => a - b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Multiply(Vector256<float> a, Vector256<float> b) => a * b;

    /// <summary>
    /// Follows IEEE rules in each lane without throwing: 1 / 0 gives infinity and 0 / 0 gives NaN,
    /// so a kernel can divide first and discard the bad lanes with Select.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Divide(Vector256<float> a, Vector256<float> b) => a / b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Sqrt(Vector256<float> a) => Vector256.Sqrt(a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> LessThan(Vector256<float> a, Vector256<float> b) => Vector256.LessThan(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> LessThanOrEqual(Vector256<float> a, Vector256<float> b) => Vector256.LessThanOrEqual(a, b);

    /// <summary>
    /// Not the complement of LessThanOrEqual: for a NaN lane both masks are clear, so replacing one
    /// test by the negation of the other changes which branch NaN takes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> GreaterThan(Vector256<float> a, Vector256<float> b) => Vector256.GreaterThan(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> And(Vector256<float> a, Vector256<float> b) => a & b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> AndNot(Vector256<float> a, Vector256<float> b) => Vector256.AndNot(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Select(Vector256<float> mask, Vector256<float> whereSet, Vector256<float> otherwise) =>
        Vector256.ConditionalSelect(mask, whereSet, otherwise);
}
