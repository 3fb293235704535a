namespace Cordon.Engine.Mathematics;

/// <summary>
/// Element-wise single-precision operations on a register of <see cref="Count"/> lanes, for kernels written once and
/// run at every width. Only operations that round each lane on its own are offered (no fused multiply-add, no sums
/// across lanes), so a kernel gives the same bits at every width, the scalar one included. A comparison returns a
/// mask: every bit of a lane set where it holds, none where it does not.
/// </summary>
/// <typeparam name="TV">The register type.</typeparam>
public interface IFloatLanes<TV>
    where TV : struct
{
    /// <summary>Lanes in a register.</summary>
    static abstract int Count { get; }

    /// <summary>The register of the <see cref="Count"/> floats starting at <paramref name="source"/>.</summary>
    static abstract TV Load(ref float source);

    /// <summary>Writes the register's lanes to the <see cref="Count"/> floats starting at <paramref name="destination"/>.</summary>
    static abstract void Store(TV value, ref float destination);

    /// <summary>Every lane set to <paramref name="value"/>.</summary>
    static abstract TV Splat(float value);

    static abstract TV Add(TV a, TV b);

    static abstract TV Subtract(TV a, TV b);

    static abstract TV Multiply(TV a, TV b);

    static abstract TV Divide(TV a, TV b);

    static abstract TV Sqrt(TV a);

    /// <summary>Mask of a &lt; b (false where either is NaN).</summary>
    static abstract TV LessThan(TV a, TV b);

    /// <summary>Mask of a &lt;= b (false where either is NaN).</summary>
    static abstract TV LessThanOrEqual(TV a, TV b);

    /// <summary>Mask of a &gt; b (false where either is NaN).</summary>
    static abstract TV GreaterThan(TV a, TV b);

    /// <summary>Bitwise and (of two masks: both hold).</summary>
    static abstract TV And(TV a, TV b);

    /// <summary>Bitwise and-not: the bits of <paramref name="a"/> not in <paramref name="b"/> (of masks: a and not b).</summary>
    static abstract TV AndNot(TV a, TV b);

    /// <summary>Per lane, <paramref name="whereSet"/> where <paramref name="mask"/> is set, else <paramref name="otherwise"/>.</summary>
    static abstract TV Select(TV mask, TV whereSet, TV otherwise);
}
