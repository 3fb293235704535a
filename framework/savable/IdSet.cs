namespace Template.Scripts.Savable;

/// <summary>
/// A set of 16-bit ids as one bit each, over memory the caller provides (<see cref="Words"/> words, usually on the
/// stack), so checking a section's ids for repeats allocates nothing.
/// </summary>
internal ref struct IdSet(Span<ulong> bits)
{
    /// <summary>Words of memory a set needs: one bit for each of the 65,536 ids.</summary>
    public const int Words = (ushort.MaxValue + 1) / 64;

    private readonly Span<ulong> _bits = bits;

    /// <summary>Adds <paramref name="id"/>; false when it was in the set already.</summary>
    public readonly bool Add(ushort id)
    {
        ref ulong word = ref _bits[id >> 6];
        ulong bit = 1UL << (id & 63);
        if ((word & bit) != 0)
        {
            return false;
        }
        word |= bit;
        return true;
    }

    /// <summary>Empties the set.</summary>
    public readonly void Clear() => _bits.Clear();
}
