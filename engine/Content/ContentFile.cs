using System.Text;
using System.Text.Json;
using Cordon.Engine.Storage;

namespace Cordon.Engine.Content;

/// <summary>
/// Reading a content file safely (<see cref="RegularFile"/>): only a regular file of at most <see cref="MaxBytes"/>
/// is read, its kind and size checked before reading, so a link to a device (<c>/dev/zero</c>), a pipe or a huge
/// file is refused with one line instead of blocking or filling the memory. The text is then parsed as JSON with comments and trailing commas allowed.
/// Every failure is a <see cref="ContentFileException"/> naming the file.
/// </summary>
public static class ContentFile
{
    /// <summary>The largest content file read, bytes (4 MiB: a long recorded solution is well below it).</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>The text of the file at <paramref name="path"/>; <paramref name="name"/> names it in the refusal.</summary>
    /// <exception cref="ContentFileException">The file is missing, not a regular file, too large or unreadable.</exception>
    public static string ReadText(string path, string name, long maxBytes = MaxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        var read = RegularFile.Read(path, maxBytes);
        return read.Status switch
        {
            StoredReadStatus.Read when read.Bytes.Length == 0 => throw new ContentFileException(name, "", "is empty"),
            StoredReadStatus.Read => Decode(read.Bytes, name),
            StoredReadStatus.Missing => throw new ContentFileException(name, "", "cannot be read (the file does not exist)"),
            _ => throw new ContentFileException(name, "", read.Problem),
        };
    }

    /// <summary>The JSON document in <paramref name="json"/>; <paramref name="file"/> names it in the refusal.</summary>
    /// <exception cref="ContentFileException">The text is not valid JSON.</exception>
    public static JsonDocument Parse(string json, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException failure)
        {
            throw new ContentFileException(file, "", $"is not valid JSON ({failure.Message})");
        }
    }

    private static string Decode(ReadOnlySpan<byte> bytes, string name)
    {
        // A byte order mark some editors write is not part of the text.
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ContentFileException(name, "", "is not UTF-8 text");
        }
    }
}
