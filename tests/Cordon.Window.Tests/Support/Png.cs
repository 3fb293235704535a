/*
 * Holds a picture as RGBA bytes so tests can compare pixels, count colours, cut out regions and
 * save what they saw. Pictures come either from a PNG file through Read or from ready pixels
 * through FromPixels, which the X window dump decoder uses. Read checks the signature, walks the
 * chunks to collect the header fields and compressed data, inflates that data in one go and passes
 * it to Unfilter, which undoes the row filters and widens RGB to RGBA. Whatever the source, the
 * pixels end up four bytes each, so the other methods need no case for the file's colour type.
 */
using Cordon.Engine.Rendering;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cordon.Window.Tests.Support;

/// <summary>A decoded 8-bit RGB or RGBA PNG (non-interlaced), enough to check the app's screenshots.</summary>
public sealed class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Keeps the array as given, neither copied nor checked, so a caller must supply exactly width
    /// × height × 4 bytes. FromPixels tests that for outside callers; Crop and Unfilter size their
    /// arrays to fit.
    /// </summary>
    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels row by row from the top, four bytes each.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Coordinates count from 0 at the top left, and x must stay below Width, since a larger one
    /// lands in a later row. In a picture 10 wide, (3, 2) starts at byte (2 × 10 + 3) × 4 = 92.
    /// </summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int at = (y * Width + x) * 4;
        return (Rgba[at], Rgba[at + 1], Rgba[at + 2], Rgba[at + 3]);
    }

    /// <summary>Number of different colours in the picture.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            // Packs the four bytes into one key, so pixels that differ just in alpha count as
            // different. Byte order doesn't matter because keys are only compared for equality.
            seen.Add(BitConverter.ToInt32(Rgba, i));
        }
        return seen.Count;
    }

    /// <summary>A picture of <paramref name="width"/>×<paramref name="height"/> from RGBA bytes, row by row from the top.</summary>
    public static Png FromPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not the pixels of {width}×{height}", nameof(rgba));
        }
        return new Png(width, height, rgba);
    }

    /// <summary>The rectangle at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="width"/>×<paramref name="height"/> pixels, clipped to the picture.</summary>
    public Png Crop(int x, int y, int width, int height)
    {
        int x0 = Math.Clamp(x, 0, Width);
        int y0 = Math.Clamp(y, 0, Height);
        // Clamping both edges, not the size, drops the part that hangs outside: x = -5 with width
        // 10 gives x0 = 0 and w = 5. A rectangle wholly to the right gives w = 0 and an empty
        // picture.
        int w = Math.Clamp(x + width, 0, Width) - x0;
        int h = Math.Clamp(y + height, 0, Height) - y0;
        var rgba = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            Rgba.AsSpan(((y0 + row) * Width + x0) * 4, w * 4).CopyTo(rgba.AsSpan(row * w * 4));
        }
        return new Png(w, h, rgba);
    }

    /// <summary>Writes the picture as an 8-bit RGBA PNG file (to look at what a test saw).</summary>
    public void Write(string path) => File.WriteAllBytes(path, PngEncoder.Encode(Width, Height, Rgba, CompressionLevel.Fastest));

    public static Png Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }
        int width = 0;
        int height = 0;
        int channels = 0;
        using var compressed = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8];
                byte colourType = data[9];
                byte interlace = data[12];
                // The header must come before the pixels are unfiltered, as the channel count sets
                // both the row length and the distance to the left neighbour.
                channels = colourType switch
                {
                    6 => 4,
                    2 => 3,
                    _ => throw new InvalidDataException($"{path}: colour type {colourType} is not RGB or RGBA"),
                };
                if (depth != 8 || interlace != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit non-interlaced pictures are read");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are consecutive pieces of a single zlib stream and may be split
                // anywhere, so they are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, hence 12
            // beyond the data.
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind the decompressor would find no
        // input.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        return new Png(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Each raw row is one filter byte followed by stride bytes. With 2 RGB pixels a row, stride is
    /// 6, so row 1 has its filter at byte 7 and its data from byte 8. Rows go top down and bytes
    /// left to right because predictions use bytes already restored.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var source = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The first row has nothing above it and is predicted from zeros.
            var above = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int left = i >= channels ? row[i - channels] : 0;
                int up = above[i];
                int upLeft = i >= channels ? above[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                row[i] = (byte)(source[i] + predictor);
            }
        }
        if (channels == 4)
        {
            return rows;
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3];
            rgba[p * 4 + 1] = rows[p * 3 + 1];
            rgba[p * 4 + 2] = rows[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Returns whichever of left (a), up (b) and upper left (c) is closest to a + b - c, with ties
    /// going to a, then b. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and
    /// the result is 20. The tie order must match the encoder's or the pixels drift.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
