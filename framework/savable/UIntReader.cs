namespace Template.Scripts.Savable;

/// <summary>Reads an unsigned 32-bit integer (4 bytes, little-endian) from a save file being loaded; 0 when the bytes are not there.</summary>
public sealed class UIntReader(BinaryReader reader) : IByteReader<uint>
{
    private const int Size = 4;

    /// <inheritdoc/>
    public uint Read() => IsAbleToRead() ? reader.ReadUInt32() : 0;

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position + Size <= reader.BaseStream.Length;
}
