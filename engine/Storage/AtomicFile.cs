using Cordon.Engine.Core;

namespace Cordon.Engine.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, are flushed to the disk, and the
/// temporary file is renamed over the old one, so a crash or a full disk leaves either the old file or the
/// new one, never a torn one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file written beside the target.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> whole. Throws the I/O failure; the old file then stays.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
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

    /// <summary>Removes a temporary file a crash left beside <paramref name="path"/>.</summary>
    public static void RemoveLeftover(string path) => TryDelete(path + TemporarySuffix);

    /// <summary>
    /// Moves a damaged file aside (never deletes it) and returns the new path: the name gains ".damaged-" and the
    /// UTC time, and a number when that name is taken.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }
        File.Move(path, target);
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
