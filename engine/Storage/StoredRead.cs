namespace Cordon.Engine.Storage;

/// <summary>How reading a data file ended.</summary>
public enum StoredReadStatus
{
    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>No file at the path.</summary>
    Missing,

    /// <summary>Something other than a regular file is at the path (a named pipe, a device, a directory); it was not opened.</summary>
    NotRegular,

    /// <summary>The file is larger than the limit; nothing of it was read.</summary>
    TooLarge,

    /// <summary>The file is there but could not be read (permission denied, an I/O error).</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="RegularFile.Read"/>: the bytes when read, otherwise the reason in words.</summary>
/// <param name="Status">How the read ended.</param>
/// <param name="Bytes">The file's content when <paramref name="Status"/> is <see cref="StoredReadStatus.Read"/>, else empty.</param>
/// <param name="Problem">Why the file was not read, for a message ("is a named pipe (FIFO), not a regular file"); empty when read or missing.</param>
public readonly record struct StoredRead(StoredReadStatus Status, byte[] Bytes, string Problem);
