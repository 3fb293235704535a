using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>Hands the window's icon, a PNG file, to the window system, which scales it to the size it shows.</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon from <paramref name="path"/>; a missing or unreadable file leaves the window system's default.</summary>
    public static void Apply(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            return;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            // The window system copies the pixels during the call.
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
