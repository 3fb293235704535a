namespace Template.Scripts.Savable;

/// <summary>Reads an unsigned 16-bit integer (2 bytes, little-endian) from a save file being loaded; 0 when the bytes are not there.</summary>
public sealed class UShortReader(BinaryReader reader) : IByteReader<ushort>
{
    private const int Size = 2;

    /// <inheritdoc/>
    public ushort Read() => IsAbleToRead() ? reader.ReadUInt16() : (ushort)0;

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position + Size <= reader.BaseStream.Length;
}
