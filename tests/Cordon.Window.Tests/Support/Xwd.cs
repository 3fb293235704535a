/*
 * Turns the bytes xwd prints into a Png, which is how a virtual display's screen reaches the
 * tests. Decode reads the big-endian header words, refuses layouts it can't handle, skips the
 * header and colour table, and then passes each pixel through Channel once per colour mask.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Cordon.Window.Tests.Support;

/// <summary>Decodes an X window dump (the format xwd writes) of a true-colour screen into RGBA pixels.</summary>
public static class Xwd
{
    private const int HeaderWords = 25;
    private const int ZPixmap = 2;
    private const int ColourEntryBytes = 12;

    public static Png Decode(byte[] file)
    {
        // Catches the empty output of a failed xwd too, and keeps the header reads below inside
        // the array.
        if (file.Length < HeaderWords * 4)
        {
            throw new InvalidDataException($"an X window dump of {file.Length} bytes is too short for its header");
        }
        uint Word(int index) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(index * 4));
        int headerSize = (int)Word(0);
        int format = (int)Word(2);
        int width = (int)Word(4);
        int height = (int)Word(5);
        bool lsbFirst = Word(7) == 0;
        int bitsPerPixel = (int)Word(11);
        int bytesPerLine = (int)Word(12);
        uint redMask = Word(14);
        uint greenMask = Word(15);
        uint blueMask = Word(16);
        int colours = (int)Word(19);
        if (format != ZPixmap || bitsPerPixel is not (24 or 32) || redMask == 0 || greenMask == 0 || blueMask == 0)
        {
            throw new InvalidDataException($"only true-colour Z pixmaps of 24 or 32 bits are read (format {format}, {bitsPerPixel} bits)");
        }
        // The header states its own size, which can exceed the 25 fixed words because the window's
        // name follows them; the colour table comes next, then the pixels.
        int at = headerSize + colours * ColourEntryBytes;
        if (file.Length < at + height * bytesPerLine)
        {
            throw new InvalidDataException($"the dump of {width}×{height} holds {file.Length} bytes, fewer than its pixels need");
        }
        int step = bitsPerPixel / 8;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Rows are stepped by bytesPerLine, not width × step, since they may end in padding.
            var row = file.AsSpan(at + y * bytesPerLine);
            for (int x = 0; x < width; x++)
            {
                var p = row.Slice(x * step, step);
                // The masks apply to a whole pixel value, so its bytes are first joined in the
                // dump's order: 10, 20, 30 (hex) with the lowest byte first gives 302010.
                uint value = step == 4
                    ? (lsbFirst ? BinaryPrimitives.ReadUInt32LittleEndian(p) : BinaryPrimitives.ReadUInt32BigEndian(p))
                    : (lsbFirst ? (uint)(p[0] | p[1] << 8 | p[2] << 16) : (uint)(p[2] | p[1] << 8 | p[0] << 16));
                int o = (y * width + x) * 4;
                rgba[o] = Channel(value, redMask);
                rgba[o + 1] = Channel(value, greenMask);
                rgba[o + 2] = Channel(value, blueMask);
                rgba[o + 3] = 255;
            }
        }
        return Png.FromPixels(width, height, rgba);
    }

    /// <summary>
    /// Shifts the masked bits down and scales them to 0–255, so a 5-bit channel maps 31 to 255 and
    /// 16 to 131. The mask must not be zero, or the division fails; Decode rejects such dumps
    /// beforehand.
    /// </summary>
    private static byte Channel(uint value, uint mask)
    {
        int shift = BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        return (byte)(((value & mask) >> shift) * 255 / max);
    }
}
