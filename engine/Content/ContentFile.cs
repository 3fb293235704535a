using System.Text;
using System.Text.Json;

namespace Cordon.Engine.Content;

/// <summary>
/// Reading a content file safely: only a regular file of at most <see cref="MaxBytes"/> is read, its size checked
/// before reading, so a link to a device (<c>/dev/zero</c>), a pipe or a huge file is refused with one line instead
/// of blocking or filling the memory. The text is then parsed as JSON with comments and trailing commas allowed.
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
        try
        {
            var info = new FileInfo(path);
            // A link is judged by what it finally points at.
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            }
            if (!info.Exists)
            {
                string reason = Directory.Exists(path) ? "is a folder, not a file" : "cannot be read (the file does not exist)";
                throw new ContentFileException(name, "", reason);
            }
            // Devices, pipes and sockets report no size: a content file is never empty, so nothing of size 0 is
            // opened (opening a pipe waits for a writer; a device such as /dev/zero never ends).
            if (info.Length == 0)
            {
                throw new ContentFileException(name, "", "is empty or not a regular file");
            }
            if (info.Length > maxBytes)
            {
                throw new ContentFileException(name, "", $"is {info.Length} bytes, larger than the {maxBytes} bytes a content file may hold");
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var bytes = new byte[maxBytes + 1];
            int total = 0;
            int read;
            while (total < bytes.Length && (read = stream.Read(bytes, total, bytes.Length - total)) > 0)
            {
                total += read;
            }
            if (total > maxBytes)
            {
                throw new ContentFileException(name, "", $"is larger than the {maxBytes} bytes a content file may hold");
            }
            return Decode(bytes.AsSpan(0, total), name);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(name, "", $"cannot be read ({failure.Message})");
        }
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
