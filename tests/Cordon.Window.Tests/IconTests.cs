/*
 * Compares the icon files in the repository with what IconArt draws now, so a change to the art
 * fails here until the files are written again. The static constructor can do that writing before
 * any test reads the files. One test reads the PNG, one walks the entries of the ICO file, and one
 * checks the drawing itself without files; the first two share AssertSamePicture.
 */
using System.Buffers.Binary;
using Cordon.App.Identity;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>
/// The icon files in packaging/icon are what <see cref="IconArt"/> draws. After changing the art, write them again
/// with CORDON_WRITE_ICONS=1 dotnet test tests/Cordon.Window.Tests --filter IconTests.
/// </summary>
public sealed class IconTests
{
    /// <summary>packaging/icon in the repository.</summary>
    internal static readonly string Folder = Path.Combine(RepositoryRoot(), "packaging", "icon");

    /// <summary>
    /// Static field initialisers run before this body, so Folder is already set. It runs once,
    /// before the first test, and the tests then compare the fresh files.
    /// </summary>
    static IconTests()
    {
        if (Environment.GetEnvironmentVariable("CORDON_WRITE_ICONS") == "1")
        {
            IconFiles.Write(Folder);
        }
    }

    [Fact]
    public void The_desktop_icon_is_the_largest_drawing()
    {
        var png = Png.Read(Path.Combine(Folder, IconFiles.PngName));

        Assert.Equal((256, 256), (png.Width, png.Height));
        AssertSamePicture(IconArt.Draw(256), png.Rgba, "cordon.png");
    }

    [Fact]
    public void The_windows_icon_holds_every_size_drawn_at_that_size()
    {
        byte[] ico = File.ReadAllBytes(Path.Combine(Folder, IconFiles.IcoName));
        // An ICO file starts with six bytes: a reserved word, the type (1 for icons) and the
        // number of entries.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));

        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the header directly; the one at index 2 starts at 6 + 32
            // = 38.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Png.Read takes a path, so the embedded picture goes through a temporary file,
            // deleted even when an assertion fails.
            string path = Path.Combine(Path.GetTempPath(), $"cordon-icon-{Guid.NewGuid():N}.png");
            File.WriteAllBytes(path, ico.AsSpan(offset, length).ToArray());
            try
            {
                var png = Png.Read(path);
                Assert.Equal((size, size), (png.Width, png.Height));
                AssertSamePicture(IconArt.Draw(size), png.Rgba, $"cordon.ico at {size}");
            }
            finally
            {
                File.Delete(path);
            }
            sizes.Add(size);
        }
        // The order counts too: the entries must follow IconArt.Sizes.
        Assert.Equal(IconArt.Sizes, sizes);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_drawing_has_transparent_corners_and_the_game_colours_inside(int size)
    {
        byte[] rgba = IconArt.Draw(size);

        Assert.Equal(0, rgba[3]);
        // Alpha of the last pixel: at size 16 the index is 255 × 4 + 3 = 1023, the final byte.
        Assert.Equal(0, rgba[(((size * size) - 1) * 4) + 3]);
        int opaque = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            opaque += rgba[i + 3] == 255 ? 1 : 0;
            colours.Add(BitConverter.ToInt32(rgba, i));
        }
        // At least seven tenths must be fully opaque: 179 of 256 pixels at size 16.
        Assert.InRange(opaque, size * size * 7 / 10, size * size);
        Assert.True(colours.Count > 20, $"only {colours.Count} colours at {size} pixels");
    }

    /// <summary>Pixels may differ by rounding of the maths library on another machine, never by more.</summary>
    private static void AssertSamePicture(byte[] expected, byte[] actual, string what)
    {
        // The loop indexes both arrays by the expected length, so the lengths must agree first.
        Assert.Equal(expected.Length, actual.Length);
        int worst = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        }
        Assert.True(worst <= 2, $"{what} differs from the drawing by up to {worst} in a channel: write the icon files again (see {nameof(IconTests)})");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder; Parent is null above the root, which ends the
        // search.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Cordon.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException($"no Cordon.slnx above {AppContext.BaseDirectory}");
    }
}
