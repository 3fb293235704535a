/*
 * Turns save containers into values that tests can compare, and moves them to and from bytes
 * through SavableThread itself. Encode and LoadMeasured each build a throwaway writer over a
 * memory file and call WriteFile or ReadFile directly, so no loop runs and no state is shared
 * between calls. Fixed supplies the container that the writer's constructor asks for.
 */
using System.Globalization;
using Cordon.Engine.Diagnostics;
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

/// <summary>The content of a save container as seven ordered lists of (id, exact value text): floats by their bits.</summary>
internal static class SaveContent
{
    /// <summary>
    /// Must equal the number of lists Of returns.
    /// </summary>
    public const int Types = 7;

    public static List<(ushort Id, string Value)>[] Of(DataSource data)
    {
        Assert.Equal(data.CountInts, data.IntIds.Length);
        Assert.Equal(data.CountInts, data.Ints.Length);
        Assert.Equal(data.CountString, data.StringIds.Length);
        Assert.Equal(data.CountString, data.Strings.Length);
        // Bits separate values that compare equal: 0f becomes 0 but -0f becomes 2147483648. The
        // lists keep stored order, so a reordering also shows as a difference.
        return
        [
            Pairs(data.IntIds, data.Ints, data.CountInts, v => Text(v)),
            Pairs(data.UIntIds, data.UInts, data.CountUInts, v => Text(v)),
            Pairs(data.LongIds, data.Longs, data.CountLong, v => Text(v)),
            Pairs(data.ULongIds, data.ULongs, data.CountULong, v => Text(v)),
            Pairs(data.FloatIds, data.Floats, data.CountFloat, v => Text(BitConverter.SingleToUInt32Bits(v))),
            Pairs(data.DoubleIds, data.Doubles, data.CountDouble, v => Text(BitConverter.DoubleToUInt64Bits(v))),
            Pairs(data.StringIds, data.Strings, data.CountString, v => v),
        ];
    }

    /// <summary>The bytes a writer makes of <paramref name="data"/>.</summary>
    public static byte[] Encode(DataSource data)
    {
        var file = new MemoryFileInterface();
        new SavableThread(new SavableContext("encode"), file, new Fixed(data), new Log()).WriteFile();
        return file["encode"]!;
    }

    /// <summary>What a load of <paramref name="bytes"/> gives, and the bytes it allocated on this thread.</summary>
    public static (DataSource Data, long Allocated) LoadMeasured(byte[] bytes)
    {
        var file = new MemoryFileInterface();
        file["damaged"] = bytes;
        // The container here is only a constructor argument; the loaded content comes back through
        // the ref parameter.
        var thread = new SavableThread(new SavableContext("damaged"), file, new Fixed(default), new Log());
        var data = DataSource.Empty();
        // Read after the setup, so only ReadFile is measured. The counter belongs to this thread,
        // so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        thread.ReadFile(ref data);
        return (data, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static List<(ushort, string)> Pairs<T>(ushort[] ids, T[] values, ushort count, Func<T, string> text)
    {
        var list = new List<(ushort, string)>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add((ids[i], text(values[i])));
        }
        return list;
    }

    /// <summary>
    /// The invariant culture keeps the text, such as a minus sign, independent of the machine's
    /// settings.
    /// </summary>
    private static string Text<T>(T value) where T : IFormattable => value.ToString(null, CultureInfo.InvariantCulture);

    private sealed class Fixed(DataSource data) : ISavableContainer
    {
        public ulong SavedTimes => 1;

        public DataSource DataSource => data;
    }
}
