using System.Text;

namespace Template.Scripts.Savable;

/// <summary>
/// Reads a text from a save file being loaded: its UTF-8 byte count as an unsigned LEB128 number (1 to 5 bytes),
/// then that many UTF-8 bytes. The empty text when no byte is left. A text whose stated length runs past the end
/// of the data, or whose length number is cut or longer than 5 bytes, means the file is damaged: the reader then
/// moves to the end of the data, so loading ends there (every later read returns its fallback), and returns the
/// empty text. Nothing larger than the remaining data is ever allocated. Invalid UTF-8 decodes to U+FFFD.
/// </summary>
public sealed class StringReader(BinaryReader reader) : IByteReader<string>
{
    private const int MaxLengthBytes = 5;

    /// <inheritdoc/>
    public string Read()
    {
        if (!IsAbleToRead())
        {
            return "";
        }
        var stream = reader.BaseStream;
        ulong length = 0;
        for (int i = 0; ; i++)
        {
            if (i == MaxLengthBytes || stream.Position >= stream.Length)
            {
                stream.Position = stream.Length;
                return "";
            }
            byte next = reader.ReadByte();
            length |= (ulong)(next & 0x7F) << (7 * i);
            if ((next & 0x80) == 0)
            {
                break;
            }
        }
        if (length > (ulong)(stream.Length - stream.Position))
        {
            stream.Position = stream.Length;
            return "";
        }
        return Encoding.UTF8.GetString(reader.ReadBytes((int)length));
    }

    /// <inheritdoc/>
    public bool IsAbleToRead() => reader.BaseStream.Position < reader.BaseStream.Length;
}
