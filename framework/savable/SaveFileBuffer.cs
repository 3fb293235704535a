namespace Template.Scripts.Savable;

/// <summary>
/// The in-memory buffer a save file is written from. Its capacity starts at 0; whenever a write needs more room,
/// the new capacity is the largest of the length needed, 256 and twice the old capacity. The file is the whole
/// buffer at its capacity, zero bytes after the data.
/// </summary>
internal sealed class SaveFileBuffer
{
    private const int MinimumCapacity = 256;

    private byte[] _bytes = [];
    private int _length;

    /// <summary>Bytes written so far.</summary>
    public int Length => _length;

    /// <summary>Room for <paramref name="size"/> bytes at the end of the data, counted as written.</summary>
    public Span<byte> Append(int size)
    {
        long needed = (long)_length + size;
        if (needed > _bytes.Length)
        {
            long capacity = Math.Max(needed, Math.Max(MinimumCapacity, 2L * _bytes.Length));
            capacity = Math.Min(capacity, Array.MaxLength);
            if (needed > capacity)
            {
                throw new InvalidOperationException($"a save file cannot exceed {Array.MaxLength} bytes");
            }
            Array.Resize(ref _bytes, (int)capacity);
        }
        var room = _bytes.AsSpan(_length, size);
        _length += size;
        return room;
    }

    /// <summary>Appends one byte.</summary>
    public void WriteByte(byte value) => Append(1)[0] = value;

    /// <summary>The whole buffer at its capacity (this buffer's own array; do not write to the buffer afterwards).</summary>
    public byte[] ToFileBytes() => _bytes;
}
