using System.Buffers.Binary;
using Cordon.Engine.Rendering;

namespace Cordon.App.Identity;

/// <summary>
/// The icon as files: a PNG for the Linux desktop entry and a Windows .ico holding every size of
/// <see cref="IconArt.Sizes"/> (each image stored as a PNG, which Windows Vista and later read).
/// </summary>
public static class IconFiles
{
    /// <summary>The file names in the packaging folder.</summary>
    public const string PngName = "cordon.png";

    public const string IcoName = "cordon.ico";

    /// <summary>The desktop icon: the largest size as a PNG.</summary>
    public static byte[] Png()
    {
        int size = IconArt.Sizes[^1];
        return PngEncoder.Encode(size, size, IconArt.Draw(size));
    }

    /// <summary>The Windows icon file with one PNG image per size.</summary>
    public static byte[] Ico()
    {
        var images = IconArt.Sizes.Select(size => (Size: size, Png: PngEncoder.Encode(size, size, IconArt.Draw(size)))).ToList();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        file.Write(header);
        int offset = 6 + (16 * images.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
        {
            file.Write(png);
        }
        return file.ToArray();
    }

    /// <summary>Writes both files into <paramref name="folder"/>, creating it when missing.</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PngName), Png());
        File.WriteAllBytes(Path.Combine(folder, IcoName), Ico());
    }
}
