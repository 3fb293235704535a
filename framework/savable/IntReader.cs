namespace Template.Scripts.Savable;

/// <summary>Reads a signed 32-bit integer (4 bytes, little-endian) from a save file being loaded; 0 when the bytes are not there.</summary>
public sealed class IntReader(BinaryReader reader) : IByteReader<int>
{
    private const int Size = 4;

    /// <inheritdoc/>
    public int Read() => IsAbleToRead() ? reader.ReadInt32() : 0;

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position + Size <= reader.BaseStream.Length;
}
