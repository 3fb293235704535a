namespace Template.Scripts.Savable;

/// <summary>Reads a 64-bit float (8 bytes, little-endian) from a save file being loaded; 0 when the bytes are not there.</summary>
public sealed class DoubleReader(BinaryReader reader) : IByteReader<double>
{
    private const int Size = 8;

    /// <inheritdoc/>
    public double Read() => IsAbleToRead() ? reader.ReadDouble() : 0;

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position + Size <= reader.BaseStream.Length;
}
