using Cordon.Engine.Storage;

namespace Template.Scripts.Savable;

/// <summary>
/// Save files on the platform's file system. A write goes whole to a temporary file beside the target, is flushed
/// to the disk and renamed over the old file (the folder is flushed too where the platform allows), so a crash or
/// a full disk leaves the old file or the new one, never a torn one. A temporary file left by a crash is removed
/// when the file is next read. Only a regular file of at most <see cref="MaxFileBytes"/> is read: anything else at the
/// path (a named pipe, a device, a directory) or a larger file is refused with an <see cref="IOException"/> without
/// being opened, so that a read never blocks and nothing is written over what could not be read.
/// </summary>
public class NativeReadFileInterface : IFileInterface
{
    /// <inheritdoc/>
    public virtual void WriteBytes(string filePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.WriteAllBytes(filePath, bytes);
    }

    /// <summary>Largest save file read, bytes (1 GiB); the format's own largest useful file is far smaller.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <inheritdoc/>
    public virtual byte[] ReadBytes(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        AtomicFile.RemoveLeftover(filePath);
        var read = RegularFile.Read(filePath, MaxFileBytes);
        return read.Status switch
        {
            StoredReadStatus.Read => read.Bytes,
            StoredReadStatus.Missing => [],
            _ => throw new IOException($"save file '{filePath}' {read.Problem}"),
        };
    }
}
