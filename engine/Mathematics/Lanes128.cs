/*
 * Forwards the IFloatLanes operations to Vector128, so a kernel generic over the lanes type can
 * process four floats per step. The struct holds no state; it serves as a type argument, and
 * because it is a value type the JIT compiles the kernel separately for it and can inline these
 * static calls. Values enter through Load or Splat, pass through arithmetic and masks, and leave
 * through Store.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Cordon.Engine.Mathematics;

/// <summary>128-bit registers of 4 floats (<see cref="Vector128{T}"/>), element-wise only.</summary>
public readonly struct Lanes128 : IFloatLanes<Vector128<float>>
{
    /// <summary>
    /// The step of a kernel's loop: 10 floats make two full registers and leave 2 for a narrower
    /// width.
    /// </summary>
    public static int Count => Vector128<float>.Count;

    /// <summary>
    /// Reads 16 bytes with no bounds check and no alignment requirement, so the caller must keep
    /// four floats available from source on: in a span of 10 the last valid start is index 6.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Load(ref float source) => Vector128.LoadUnsafe(ref source);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Vector128<float> value, ref float destination) => value.StoreUnsafe(ref destination);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Splat(float value) => Vector128.Create(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Add(Vector128<float> a, Vector128<float> b) => a + b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Subtract(Vector128<float> a, Vector128<float> b) => a - b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Multiply(Vector128<float> a, Vector128<float> b) => a * b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Divide(Vector128<float> a, Vector128<float> b) => a / b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Sqrt(Vector128<float> a) => Vector128.Sqrt(a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> LessThan(Vector128<float> a, Vector128<float> b) => Vector128.LessThan(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> LessThanOrEqual(Vector128<float> a, Vector128<float> b) => Vector128.LessThanOrEqual(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> GreaterThan(Vector128<float> a, Vector128<float> b) => Vector128.GreaterThan(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> And(Vector128<float> a, Vector128<float> b) => a & b;

    /// <summary>
    /// The second operand is the one complemented (a &amp; ~b), the reverse of the x86 and-not
    /// instruction, so the arguments must not be swapped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> AndNot(Vector128<float> a, Vector128<float> b) => Vector128.AndNot(a, b);

    /// <summary>
    /// Chooses bit by bit, not lane by lane, so each mask lane must be all ones or all zeros, as
    /// the comparisons produce; a partly set lane would blend the bits of two floats into an
    /// unrelated number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Select(Vector128<float> mask, Vector128<float> whereSet, Vector128<float> otherwise) =>
        Vector128.ConditionalSelect(mask, whereSet, otherwise);
}
