namespace Template.Scripts.Savable;

/// <summary>Reads an unsigned 64-bit integer (8 bytes, little-endian) from a save file being loaded; 0 when the bytes are not there.</summary>
public sealed class ULongReader(BinaryReader reader) : IByteReader<ulong>
{
    private const int Size = 8;

    /// <inheritdoc/>
    public ulong Read() => IsAbleToRead() ? reader.ReadUInt64() : 0;

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position + Size <= reader.BaseStream.Length;
}
