namespace Cordon.Engine.Storage;

/// <summary>
/// Reads the program's data files safely: only a regular file (a symbolic link counts as its target) is opened, so
/// a named pipe or a device in a file's place never blocks the start, and its size is checked against a limit
/// before anything is read, so a huge file never exhausts memory.
/// </summary>
public static class RegularFile
{
    /// <summary>Reads <paramref name="path"/> whole when it is a regular file of at most <paramref name="maxBytes"/> bytes. Never throws for the file's state.</summary>
    public static StoredRead Read(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var kind = FileKinds.Of(path);
        switch (kind)
        {
            case FileKind.Missing:
                return new StoredRead(StoredReadStatus.Missing, [], "");
            case FileKind.Regular:
                break;
            case FileKind.Unknown:
                return new StoredRead(StoredReadStatus.Unreadable, [], "cannot be examined (a link loop, or a folder on the way that cannot be searched)");
            default:
                return new StoredRead(StoredReadStatus.NotRegular, [], $"is {FileKinds.Describe(kind)}, not a regular file");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > maxBytes)
            {
                return new StoredRead(StoredReadStatus.TooLarge, [], $"is {length} bytes long, more than the {maxBytes} bytes such a file may hold");
            }
            // The file may grow while it is read: never more than the limit is taken, and a file found longer is refused.
            byte[] bytes = new byte[length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read < bytes.Length)
            {
                Array.Resize(ref bytes, read);
            }
            else if (stream.ReadByte() >= 0)
            {
                return new StoredRead(StoredReadStatus.TooLarge, [], "grew while it was read");
            }
            return new StoredRead(StoredReadStatus.Read, bytes, "");
        }
        catch (FileNotFoundException)
        {
            return new StoredRead(StoredReadStatus.Missing, [], "");
        }
        catch (DirectoryNotFoundException)
        {
            return new StoredRead(StoredReadStatus.Missing, [], "");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return new StoredRead(StoredReadStatus.Unreadable, [], $"cannot be read ({failure.Message})");
        }
    }

    /// <summary>What <paramref name="path"/> names, following symbolic links; never throws.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FileKinds.Of(path);
    }
}
