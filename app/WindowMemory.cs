using System.Text.Json;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;

namespace Cordon.App;

/// <summary>
/// Remembers the window's size between runs in "window.json" in the data folder. A missing, damaged or
/// out-of-range file is ignored (the default size is used) and replaced at the next exit; something that is not a
/// regular file of at most <see cref="MaxFileBytes"/> (a named pipe, a device) is never opened, and one line says so.
/// </summary>
internal static class WindowMemory
{
    public const string FileName = "window.json";

    private const int MaxFileBytes = 4096;
    private const int Smallest = 180;
    private const int Largest = 16384;

    /// <summary>The remembered size, or null; a file that is not read is reported on <paramref name="warnings"/> in one line.</summary>
    public static (int Width, int Height)? Load(string dataFolder, TextWriter warnings)
    {
        string path = Path.Combine(dataFolder, FileName);
        var read = RegularFile.Read(path, MaxFileBytes);
        if (read.Status is StoredReadStatus.NotRegular or StoredReadStatus.TooLarge or StoredReadStatus.Unreadable)
        {
            warnings.WriteLine($"cordon: the remembered window size '{path}' {read.Problem}; it is ignored and the default size is used");
            return null;
        }
        if (read.Status != StoredReadStatus.Read)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(read.Bytes);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var w) && w.TryGetInt32(out int width)
                && root.TryGetProperty("height", out var h) && h.TryGetInt32(out int height)
                && width is >= Smallest and <= Largest && height is >= Smallest and <= Largest)
            {
                return (width, height);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return null;
    }

    public static void Save(string dataFolder, int width, int height, Log log)
    {
        if (width is < Smallest or > Largest || height is < Smallest or > Largest)
        {
            return;
        }
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new { width, height }));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window size could not be remembered in '{path}': {failure.Message}");
        }
    }
}
