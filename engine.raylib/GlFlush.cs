using System.Runtime.InteropServices;

namespace Cordon.Engine.Raylib;

/// <summary>
/// OpenGL's glFlush, which raylib does not offer: hands the commands queued so far to the GPU without waiting for
/// them. Looked up once in the system's OpenGL library (the one raylib's window draws through); where it cannot be
/// found, flushing does nothing and drawing is only slower on a software rasteriser.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Find();

    /// <summary>True when glFlush was found.</summary>
    public static bool Available => Entry != null;

    public static void Flush()
    {
        if (Entry != null)
        {
            Entry();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var export))
        {
            return (delegate* unmanaged<void>)export;
        }
        return null;
    }
}
