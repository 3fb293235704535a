using Cordon.Engine.Core;

namespace Cordon.Engine.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, are flushed to the disk, and the
/// temporary file is renamed over the old one, so a crash or a full disk leaves either the old file or the
/// new one, never a torn one. A path that is a symbolic link is written through to the link's final target
/// (the temporary file goes beside the target), so the link stays and the player's data never forks into two files.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file written beside the target.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> whole. Throws the I/O failure; the old file then stays.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        path = WriteTarget(path);
        string temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Removes a temporary file a crash left beside <paramref name="path"/> (beside its target when it is a link).</summary>
    public static void RemoveLeftover(string path)
    {
        try
        {
            path = WriteTarget(path);
        }
        catch (IOException)
        {
            // A link loop: no write can have left anything.
            return;
        }
        TryDelete(path + TemporarySuffix);
    }

    /// <summary>
    /// The file a write to <paramref name="path"/> replaces: the path itself, or the final target of a symbolic link
    /// (which need not exist yet). Throws <see cref="IOException"/> for a link loop.
    /// </summary>
    public static string WriteTarget(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (new FileInfo(path).LinkTarget is null)
        {
            return path;
        }
        return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>
    /// Keeps a copy of a damaged file's <paramref name="bytes"/> beside <paramref name="path"/> under the name
    /// <see cref="MoveAside"/> would give, and returns the copy's path. When an earlier copy holds the same bytes,
    /// no second one is made and that copy's path is returned, so a file found damaged at every start is copied once.
    /// Throws the I/O failure.
    /// </summary>
    public static string CopyAside(string path, ReadOnlySpan<byte> bytes)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            foreach (string earlier in Directory.EnumerateFiles(folder, Path.GetFileName(path) + DamagedInfix + "*"))
            {
                if (earlier.EndsWith(TemporarySuffix, StringComparison.Ordinal) || new FileInfo(earlier).Length != bytes.Length)
                {
                    continue;
                }
                var read = RegularFile.Read(earlier, bytes.Length);
                if (read.Status == StoredReadStatus.Read && bytes.SequenceEqual(read.Bytes))
                {
                    return earlier;
                }
            }
        }
        string target = FreeAsideName(path);
        WriteAllBytes(target, bytes);
        return target;
    }

    /// <summary>
    /// Moves a damaged file, or whatever stands in its place (a link itself, a directory whole), aside (never deletes it) and returns the new path: the name gains ".damaged-" and the
    /// UTC time, and a number when that name is taken.
    /// </summary>
    public static string MoveAside(string path)
    {
        string target = FreeAsideName(path);
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Move(path, target);
        }
        else
        {
            // A link is moved itself, never its target.
            File.Move(path, target);
        }
        return target;
    }

    private const string DamagedInfix = ".damaged-";

    private static string FreeAsideName(string path)
    {
        string stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}{DamagedInfix}{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null; n++)
        {
            target = $"{path}{DamagedInfix}{stamp}-{n}";
        }
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // Makes the rename itself durable where the platform can flush a folder.
    private static void FlushDirectory(string? directory) => FolderFlush.Flush(directory);
}
