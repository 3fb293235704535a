using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>One picture of the window's icon: <paramref name="Size"/> pixels a side, RGBA rows from the top.</summary>
public sealed record WindowIconImage(int Size, byte[] Rgba);

/// <summary>Hands the icon's pictures to the window system, which picks the size it shows.</summary>
internal static class WindowIcon
{
    public static unsafe void Apply(IReadOnlyList<WindowIconImage> images)
    {
        if (images.Count == 0)
        {
            return;
        }
        var handles = new GCHandle[images.Count];
        var list = new Image[images.Count];
        try
        {
            for (int i = 0; i < images.Count; i++)
            {
                var image = images[i];
                if (image.Rgba.Length != image.Size * image.Size * 4)
                {
                    throw new ArgumentException($"icon picture {i}: {image.Rgba.Length} bytes are not {image.Size} by {image.Size} RGBA pixels", nameof(images));
                }
                handles[i] = GCHandle.Alloc(image.Rgba, GCHandleType.Pinned);
                list[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = image.Size,
                    Height = image.Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels during the call.
            fixed (Image* first = list)
            {
                Raylib_cs.Raylib.SetWindowIcons(first, list.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }
}
