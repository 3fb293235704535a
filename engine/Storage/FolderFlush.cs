using System.Runtime.InteropServices;

namespace Cordon.Engine.Storage;

/// <summary>
/// Makes a rename in a folder durable by flushing the folder itself. .NET cannot open a folder as a file, so on
/// Linux and macOS this goes through the C library (open read-only, fsync, close); Windows has no such flush.
/// </summary>
internal static class FolderFlush
{
    private const int ReadOnly = 0;

    /// <summary>Flushes <paramref name="folder"/>; true when the platform confirmed it. Never throws.</summary>
    public static bool Flush(string? folder)
    {
        if (folder is null || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return false;
        }
        try
        {
            int handle = Open([.. System.Text.Encoding.UTF8.GetBytes(folder), 0], ReadOnly);
            if (handle < 0)
            {
                return false;
            }
            try
            {
                return Sync(handle) == 0;
            }
            finally
            {
                _ = Close(handle);
            }
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Plain blittable signatures: the path goes as NUL-terminated UTF-8 bytes.
    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Sync(int handle);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int handle);
}
