using System.Text.Json;
using System.Text.Json.Serialization;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;

namespace Cordon.App;

/// <summary>
/// Remembers the window between runs in "window.json" in the data folder: its size as a window and whether it
/// filled the screen. A missing, damaged or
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
    public static (int Width, int Height)? Load(string dataFolder, TextWriter warnings) => Load(dataFolder, warnings, out _);

    /// <summary>The remembered size, or null, and whether the window filled the screen.</summary>
    public static (int Width, int Height)? Load(string dataFolder, TextWriter warnings, out bool fullscreen)
    {
        fullscreen = false;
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
            var size = JsonSerializer.Deserialize(read.Bytes, WindowMemoryJson.Default.WindowSize);
            if (size is { Width: >= Smallest and <= Largest, Height: >= Smallest and <= Largest })
            {
                fullscreen = size.Fullscreen;
                return (size.Width, size.Height);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        return null;
    }

    /// <summary>Remembers the window's size as a window (pixels) and whether it fills the screen.</summary>
    public static void Save(string dataFolder, int width, int height, Log log, bool fullscreen = false)
    {
        if (width is < Smallest or > Largest || height is < Smallest or > Largest)
        {
            return;
        }
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new WindowSize(width, height) { Fullscreen = fullscreen }, WindowMemoryJson.Default.WindowSize));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window size could not be remembered in '{path}': {failure.Message}");
        }
    }
}

/// <summary>
/// The remembered window size in pixels, as "window.json" holds it: {"width":540,"height":960}, with
/// "fullscreen":true added while the window fills the screen.
/// </summary>
internal sealed record WindowSize(int Width, int Height)
{
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Fullscreen { get; init; }
}

/// <summary>Reads and writes <see cref="WindowSize"/> with code made at build time, so a trimmed build keeps it.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSize))]
internal sealed partial class WindowMemoryJson : JsonSerializerContext;
