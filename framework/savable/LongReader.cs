namespace Template.Scripts.Savable;

/// <summary>Reads a signed 64-bit integer (8 bytes, little-endian) from a save file being loaded; 0 when the bytes are not there.</summary>
public sealed class LongReader(BinaryReader reader) : IByteReader<long>
{
    private const int Size = 8;

    /// <inheritdoc/>
    public long Read() => IsAbleToRead() ? reader.ReadInt64() : 0;

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position + Size <= reader.BaseStream.Length;
}
