using System.Buffers.Binary;

namespace Template.Scripts.Savable;

/// <summary>
/// Checks the structure of a save file's bytes without trusting any of them: every section's count fits the bytes
/// left, every text's length stays inside the file, no id appears twice in a section, and every byte after the
/// seventh section is zero (the writer's padding). An empty file is sound. A file that fails is damaged; it is
/// still loaded by the format's rules, which keep what lies before the damage.
/// </summary>
internal static class SaveFileStructure
{
    private static readonly int[] _valueSizes = [4, 4, 8, 8, 4, 8];
    private static readonly string[] _sectionNames =
    [
        "signed 32-bit integers", "unsigned 32-bit integers", "signed 64-bit integers", "unsigned 64-bit integers",
        "32-bit floats", "64-bit floats", "texts",
    ];

    private const int MaxLengthBytes = 5;

    /// <summary>The first structural problem of <paramref name="bytes"/> in words, or null when the file is sound. Allocates only the answer.</summary>
    public static string? Check(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
        {
            return null;
        }
        var seen = new IdSet(stackalloc ulong[IdSet.Words]);
        int at = 0;
        for (int section = 0; section < _sectionNames.Length; section++)
        {
            if (bytes.Length - at < 2)
            {
                return $"the file ends at byte {bytes.Length}, before the count of the {_sectionNames[section]}";
            }
            int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            at += 2;
            if (section < _valueSizes.Length)
            {
                long needed = (long)count * (_valueSizes[section] + 2);
                if (needed > bytes.Length - at)
                {
                    return $"the {_sectionNames[section]} count {count} at byte {at - 2} needs {needed} bytes, but {bytes.Length - at} are left";
                }
                at += count * _valueSizes[section];
            }
            else
            {
                for (int i = 0; i < count; i++)
                {
                    string? problem = SkipText(bytes, ref at, i);
                    if (problem is not null)
                    {
                        return problem;
                    }
                }
                if ((long)count * 2 > bytes.Length - at)
                {
                    return $"the ids of the {count} texts need {count * 2} bytes, but {bytes.Length - at} are left";
                }
            }
            seen.Clear();
            for (int i = 0; i < count; i++)
            {
                ushort id = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(at + (2 * i))..]);
                if (!seen.Add(id))
                {
                    return $"the id {id} appears twice among the {_sectionNames[section]}";
                }
            }
            at += count * 2;
        }
        int nonZero = bytes[at..].IndexOfAnyExcept((byte)0);
        return nonZero < 0 ? null : $"byte {at + nonZero}, after the last section, is not zero";
    }

    private static string? SkipText(ReadOnlySpan<byte> bytes, ref int at, int index)
    {
        ulong length = 0;
        for (int i = 0; ; i++)
        {
            if (i == MaxLengthBytes || at >= bytes.Length)
            {
                return $"the length of text {index + 1} at byte {at - i} is cut or longer than {MaxLengthBytes} bytes";
            }
            byte next = bytes[at++];
            length |= (ulong)(next & 0x7F) << (7 * i);
            if ((next & 0x80) == 0)
            {
                break;
            }
        }
        if (length > (ulong)(bytes.Length - at))
        {
            return $"text {index + 1} states {length} bytes at byte {at}, but {bytes.Length - at} are left";
        }
        at += (int)length;
        return null;
    }
}
