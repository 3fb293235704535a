/*
 * Forwards the IFloatLanes operations to Vector512, giving a generic kernel sixteen floats per
 * step. Branches inside such a kernel become data: a comparison yields a mask, And and AndNot
 * combine masks, and Select picks between two results that have both been computed already.
 * Nothing is kept between calls, so the only memory touched is what Load reads and Store writes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Cordon.Engine.Mathematics;

/// <summary>512-bit registers of 16 floats (<see cref="Vector512{T}"/>), element-wise only.</summary>
public readonly struct Lanes512 : IFloatLanes<Vector512<float>>
{
    /// <summary>
    /// With 50 floats, three steps of 16 cover 48 and leave 2, so arrays shorter than 16 never fill
    /// a register at this width.
    /// </summary>
    public static int Count => Vector512<float>.Count;

    /// <summary>
    /// Reads 64 bytes from source on, unaligned and unchecked; the caller's loop condition must
    /// guarantee index + 16 &lt;= length before each call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Load(ref float source) => Vector512.LoadUnsafe(ref source);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Vector512<float> value, ref float destination) => value.StoreUnsafe(ref destination);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Splat(float value) => Vector512.Create(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Add(Vector512<float> a, Vector512<float> b) => a + b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Subtract(Vector512<float> a, Vector512<float> b) => a - b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Multiply(Vector512<float> a, Vector512<float> b) => a * b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Divide(Vector512<float> a, Vector512<float> b) => a / b;

    /// <summary>
    /// A negative lane gives NaN without throwing, and a NaN lane then fails the three comparisons,
    /// so it falls to the otherwise side of a Select driven by one of them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Sqrt(Vector512<float> a) => Vector512.Sqrt(a);

    /// <summary>
    /// A set lane reads as NaN if treated as a number, so the result belongs in And, AndNot or
    /// Select, not in arithmetic or another comparison.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> LessThan(Vector512<float> a, Vector512<float> b) => Vector512.LessThan(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> LessThanOrEqual(Vector512<float> a, Vector512<float> b) => Vector512.LessThanOrEqual(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> GreaterThan(Vector512<float> a, Vector512<float> b) => Vector512.GreaterThan(a, b);

    /// <summary>
    /// Also works between a mask and numbers: a set lane keeps the number's bits and a clear lane
    /// becomes +0, which is a Select with zero as the alternative.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> And(Vector512<float> a, Vector512<float> b) => a & b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> AndNot(Vector512<float> a, Vector512<float> b) => Vector512.AndNot(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector512<float> Select(Vector512<float> mask, Vector512<float> whereSet, Vector512<float> otherwise) =>
        Vector512.ConditionalSelect(mask, whereSet, otherwise);
}
