using Cordon.Engine.Storage;

namespace Template.Scripts.Savable;

/// <summary>
/// Save files on the platform's file system. A write goes whole to a temporary file beside the target, is flushed
/// to the disk and renamed over the old file (the folder is flushed too where the platform allows), so a crash or
/// a full disk leaves the old file or the new one, never a torn one. A temporary file left by a crash is removed
/// when the file is next read.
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

    /// <inheritdoc/>
    public virtual byte[] ReadBytes(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        AtomicFile.RemoveLeftover(filePath);
        return File.Exists(filePath) ? File.ReadAllBytes(filePath) : [];
    }
}
