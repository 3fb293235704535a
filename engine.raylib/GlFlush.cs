using System.Runtime.InteropServices;

namespace Cordon.Engine.Raylib;

/// <summary>
/// OpenGL's <c>glFlush</c>, which raylib does not wrap: it hands the commands issued so far to the driver to carry out,
/// without waiting for them. A software rasteriser (Mesa's llvmpipe) starts drawing a picture only once it is flushed,
/// so flushing a finished picture lets its threads draw it while this thread goes on with other work. The entry is taken
/// from the OpenGL loader inside raylib's library (the context's own), else from the system's OpenGL library; where
/// neither has it, <see cref="Submit"/> does nothing and the driver flushes when it must, as before.
/// </summary>
internal sealed unsafe class GlFlush
{
    private readonly delegate* unmanaged<void> _flush;

    public GlFlush()
    {
        _flush = FromRaylib();
        if (_flush == null)
        {
            _flush = FromSystem();
        }
    }

    /// <summary>True when <see cref="Submit"/> reaches the driver.</summary>
    public bool Available => _flush != null;

    /// <summary>Submits the commands issued so far (on the thread with the window's context).</summary>
    public void Submit()
    {
        if (_flush != null)
        {
            _flush();
        }
    }

    // raylib keeps the loaded entry in a pointer it exports (glad's "glad_glFlush"); it is set once the window is open.
    private static delegate* unmanaged<void> FromRaylib()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, "glad_glFlush", out nint slot)
            || slot == 0)
        {
            return null;
        }
        nint entry = *(nint*)slot;
        return entry == 0 ? null : (delegate* unmanaged<void>)entry;
    }

    private static delegate* unmanaged<void> FromSystem()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out nint library) || !NativeLibrary.TryGetExport(library, "glFlush", out nint entry) || entry == 0)
        {
            return null;
        }
        return (delegate* unmanaged<void>)entry;
    }
}
