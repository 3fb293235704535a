namespace Template.Scripts.Savable;

/// <summary>
/// The whole content of a save container: for each of the seven element types a count, an id array and a value
/// array of that many elements, entry i being (ids[i], values[i]) in the order the ids were first stored. The
/// arrays are never resized in place: adding or removing an entry swaps in new arrays, so a copy of this record
/// keeps arrays that do not change length under its holder.
/// </summary>
public struct DataSource
{
    public ushort CountInts;
    public ushort CountUInts;
    public ushort CountLong;
    public ushort CountULong;
    public ushort CountFloat;
    public ushort CountDouble;
    public ushort CountString;

    public ushort[] IntIds;
    public int[] Ints;

    public ushort[] UIntIds;
    public uint[] UInts;

    public ushort[] LongIds;
    public long[] Longs;

    public ushort[] ULongIds;
    public ulong[] ULongs;

    public ushort[] FloatIds;
    public float[] Floats;

    public ushort[] DoubleIds;
    public double[] Doubles;

    public ushort[] StringIds;
    public string[] Strings;

    /// <summary>A record with every count zero and every array empty.</summary>
    public static DataSource Empty() => new()
    {
        IntIds = [],
        Ints = [],
        UIntIds = [],
        UInts = [],
        LongIds = [],
        Longs = [],
        ULongIds = [],
        ULongs = [],
        FloatIds = [],
        Floats = [],
        DoubleIds = [],
        Doubles = [],
        StringIds = [],
        Strings = [],
    };
}
