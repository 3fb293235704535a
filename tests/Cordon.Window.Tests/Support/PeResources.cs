/*
 * Follows the headers of a PE32+ image held in memory, from the DOS header through the COFF and
 * optional headers to the section table, to find where the resource directory lies in the file and
 * list its top-level numeric IDs. Headers that don't match raise InvalidDataException, while an
 * executable without resources gives an empty list. Nothing below the directory's top level is
 * read.
 */
using System.Buffers.Binary;

namespace Cordon.Window.Tests.Support;

/// <summary>Reads the resource types a Windows executable (PE32+) carries, enough to find its icon.</summary>
public static class PeResources
{
    /// <summary>Resource type of one icon picture.</summary>
    public const int Icon = 3;

    /// <summary>Resource type of an icon's list of pictures (what Explorer shows).</summary>
    public const int IconGroup = 14;

    /// <summary>The numeric resource types in the top level of <paramref name="exe"/>'s resource directory.</summary>
    public static IReadOnlyList<int> Types(byte[] exe)
    {
        var span = exe.AsSpan();
        if (span.Length < 0x40 || span[0] != 'M' || span[1] != 'Z')
        {
            throw new InvalidDataException("not a Windows executable (no MZ header)");
        }
        // The four bytes at 0x3C give the PE signature's offset; the 0x40 minimum length checked
        // above makes this read fit.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(span[0x3C..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[pe..]) != 0x00004550)
        {
            throw new InvalidDataException("not a Windows executable (no PE signature)");
        }
        int coff = pe + 4;
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(span[(coff + 2)..]);
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(span[(coff + 16)..]);
        int optional = coff + 20;
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[optional..]) != 0x20B)
        {
            throw new InvalidDataException("not a 64-bit Windows executable");
        }
        // Data directory 2 (resources) of a PE32+ optional header.
        int resourceRva = BinaryPrimitives.ReadInt32LittleEndian(span[(optional + 112 + (2 * 8))..]);
        if (resourceRva == 0)
        {
            return [];
        }
        // The section table starts right after the optional header, whose length is taken from the
        // COFF header because it can vary.
        int table = optional + optionalSize;
        int directory = -1;
        for (int i = 0; i < sections; i++)
        {
            var section = span[(table + (40 * i))..];
            int virtualSize = BinaryPrimitives.ReadInt32LittleEndian(section[8..]);
            int virtualAddress = BinaryPrimitives.ReadInt32LittleEndian(section[12..]);
            int rawPointer = BinaryPrimitives.ReadInt32LittleEndian(section[20..]);
            if (resourceRva >= virtualAddress && resourceRva < virtualAddress + virtualSize)
            {
                // Turns an address in the loaded image into a file offset: with the section at
                // 0x5000 and its raw data at 0x3200, address 0x5010 becomes 0x3210.
                directory = rawPointer + (resourceRva - virtualAddress);
            }
        }
        if (directory < 0)
        {
            throw new InvalidDataException("the resource directory lies in no section");
        }
        int named = BinaryPrimitives.ReadUInt16LittleEndian(span[(directory + 12)..]);
        int numbered = BinaryPrimitives.ReadUInt16LittleEndian(span[(directory + 14)..]);
        var types = new List<int>();
        // Named entries come first, so the numbered ones start at index named. With one named and
        // two numbered, the IDs are read 24 and 32 bytes into the directory.
        for (int i = named; i < named + numbered; i++)
        {
            types.Add(BinaryPrimitives.ReadInt32LittleEndian(span[(directory + 16 + (8 * i))..]));
        }
        return types;
    }
}
