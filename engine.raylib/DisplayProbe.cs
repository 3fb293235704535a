using System.Runtime.InteropServices;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Tells, before raylib is touched, whether this process can open a window: raylib's window set-up crashes the
/// process when its display connection fails, so on Linux and the BSDs the X display is opened and closed once here first.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>The one line printed when there is no display.</summary>
    public const string NoDisplayMessage = "cordon: no display to open a window on: set DISPLAY (or WAYLAND_DISPLAY) or run under xvfb-run";

    /// <summary>
    /// True on Windows and macOS (which always have a desktop), and elsewhere when DISPLAY or WAYLAND_DISPLAY is set
    /// in <paramref name="environment"/> (the process environment when null).
    /// </summary>
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Checks that a window can be opened: a display is named and (on X11 systems) it accepts a connection.
    /// Returns false with one line in <paramref name="error"/> otherwise.
    /// </summary>
    public static bool CanOpenWindow(out string error)
    {
        if (!HasDisplay())
        {
            error = NoDisplayMessage;
            return false;
        }
        error = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            error = "cordon: cannot open a window: the X11 client library (libX11.so.6) is not installed; install it or run under xvfb-run";
            return false;
        }
        // The library stays loaded: the window opens through it next, and unloading a library that has set up a
        // display connection can leave handlers behind that crash the process when it exits.
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint connection = open(null);
        if (connection == 0)
        {
            error = display.Length > 0
                ? $"cordon: cannot open a window: the display '{display}' does not answer; set DISPLAY to a running display or run under xvfb-run"
                : "cordon: cannot open a window: no X display (DISPLAY is not set); set DISPLAY or run under xvfb-run";
            return false;
        }
        close(connection);
        return true;
    }
}
