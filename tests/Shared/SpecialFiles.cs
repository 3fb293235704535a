using System.Runtime.InteropServices;

namespace Cordon.Tests.Shared;

/// <summary>
/// Puts things other than regular files where the program keeps its data, as a player's system or an attacker
/// can: named pipes, links to devices and directories, and runs a read that must not block.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Kinds of thing that can stand in a data file's place.</summary>
    public const string Fifo = "fifo";
    public const string DeviceLink = "link to /dev/zero";
    public const string Folder = "directory";

    /// <summary>Puts a thing of <paramref name="kind"/> at <paramref name="path"/>.</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                if (MakeFifo(path, Convert.ToInt32("644", 8)) != 0)
                {
                    throw new IOException($"mkfifo '{path}' failed ({Marshal.GetLastPInvokeError()})");
                }
                break;
            case DeviceLink:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException($"unknown kind '{kind}'", nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="work"/> and fails when it has not returned within ten seconds (it blocked).</summary>
    public static T WithinTenSeconds<T>(Func<T> work)
    {
        var task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            // Unblock a reader stuck on a pipe is not possible from here; the test fails and the process ends later.
            throw new TimeoutException("the work blocked");
        }
        return task.Result;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
