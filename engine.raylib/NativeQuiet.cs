using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cordon.Engine.Raylib;

/// <summary>
/// Keeps the audio library's native start-up chatter off the terminal. ALSA reports every missing device and plugin
/// on standard error through its own error hook ("ALSA lib …" lines, dozens on a machine without sound): when
/// libasound is present the hook is replaced, for the rest of the run, by one that drops them. Around the device's
/// start, standard error (file descriptor 2) is also pointed at /dev/null so that anything else native code prints
/// there (sound servers probed on the way) stays quiet too. Linux only; elsewhere nothing is changed.
/// </summary>
internal static unsafe partial class NativeQuiet
{
    private static readonly object Gate = new();
    private static bool _alsaHooked;

    /// <summary>Runs <paramref name="start"/> with native standard-error output silenced; the ALSA hook stays installed.</summary>
    public static T Run<T>(Func<T> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!OperatingSystem.IsLinux())
        {
            return start();
        }
        HookAlsa();
        int saved = -1;
        int sink = -1;
        try
        {
            saved = Dup(StandardError);
            sink = Open("/dev/null", WriteOnly);
            if (saved >= 0 && sink >= 0)
            {
                Dup2(sink, StandardError);
            }
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            return start();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            if (sink >= 0)
            {
                Close(sink);
            }
        }
    }

    /// <summary>Whether ALSA's error hook was replaced (libasound is present).</summary>
    public static bool AlsaHooked => _alsaHooked;

    private static void HookAlsa()
    {
        lock (Gate)
        {
            if (_alsaHooked)
            {
                return;
            }
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
                !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            {
                return;
            }
            // The library stays loaded for the rest of the run, so the hook stays valid.
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
            _alsaHooked = set(&DropAlsaMessage) == 0;
        }
    }

    // ALSA's hook is variadic (file, line, function, error, format, ...); the fixed arguments are all it reads here,
    // and the caller clears the rest away.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaMessage(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    private const int StandardError = 2;
    private const int WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
