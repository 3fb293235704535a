namespace Template.Scripts.Savable;

/// <summary>Reads a 32-bit float (4 bytes, little-endian) from a save file being loaded; 0 when the bytes are not there.</summary>
public sealed class FloatReader(BinaryReader reader) : IByteReader<float>
{
    private const int Size = 4;

    /// <inheritdoc/>
    public float Read() => IsAbleToRead() ? reader.ReadSingle() : 0;

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position + Size <= reader.BaseStream.Length;
}
