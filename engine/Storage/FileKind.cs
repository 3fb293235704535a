using System.Runtime.InteropServices;

namespace Cordon.Engine.Storage;

/// <summary>What a path names, following symbolic links to their final target.</summary>
public enum FileKind
{
    /// <summary>Nothing (or a symbolic link whose target is missing).</summary>
    Missing,

    /// <summary>A regular file: the only kind the program reads or writes its data in.</summary>
    Regular,

    Directory,

    /// <summary>A named pipe: opening it for reading waits for a writer, possibly forever.</summary>
    NamedPipe,

    /// <summary>A character or block device (a terminal, /dev/zero): reading it may never end.</summary>
    Device,

    Socket,

    /// <summary>The kind could not be learned (for example a link loop or a folder that cannot be searched).</summary>
    Unknown,
}

/// <summary>
/// Learns a path's kind without opening it, since opening a named pipe can block. .NET has no public call for the
/// file type, so on Linux and macOS this asks the runtime's own native library (shipped with every .NET
/// installation and self-contained build), whose status record starts with two 32-bit fields, flags and mode, the
/// mode using the portable type bits below on every platform. On Windows the attributes tell directories and devices.
/// </summary>
internal static class FileKinds
{
    private const int TypeMask = 0xF000;
    private const int FifoType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int DirectoryType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int RegularType = 0x8000;
    private const int SocketType = 0xC000;

    // The C library's error numbers, the same on Linux and macOS.
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;

    // Larger than the runtime's status record in any version (about 130 bytes), so the call never writes past it.
    private const int StatusBytes = 512;

    /// <summary>The kind of <paramref name="path"/>; never throws.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return OfWindowsPath(path);
        }
        try
        {
            byte[] status = new byte[StatusBytes];
            if (Stat(path, status) != 0)
            {
                // Nothing there (a link whose target is missing included) is missing; anything else (a link loop,
                // a folder that cannot be searched) cannot be told.
                int error = Marshal.GetLastPInvokeError();
                return error is NoSuchEntry or NotADirectory ? FileKind.Missing : FileKind.Unknown;
            }
            return (BitConverter.ToInt32(status, 4) & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                FifoType => FileKind.NamedPipe,
                CharacterDeviceType or BlockDeviceType => FileKind.Device,
                SocketType => FileKind.Socket,
                _ => FileKind.Unknown,
            };
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            // No way to tell the type here: an existing file is taken as a regular one, as .NET itself does.
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
    }

    /// <summary>Words for a kind in a message: "a named pipe (FIFO)", "a directory", ….</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.NamedPipe => "a named pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        _ => "of an unknown kind",
    };

    private static FileKind OfWindowsPath(string path)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.Directory) != 0)
            {
                return FileKind.Directory;
            }
            return (attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
        }
        catch (Exception failure) when (failure is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileKind.Missing;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unknown;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
