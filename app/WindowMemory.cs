using System.Text.Json;
using System.Text.Json.Serialization;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;

namespace Cordon.App;

/// <summary>
/// Remembers the window's size between runs in "window.json" in the data folder. A missing, damaged or
/// out-of-range file is ignored (the default size is used) and replaced at the next exit.
/// </summary>
internal static class WindowMemory
{
    public const string FileName = "window.json";

    private const int Smallest = 180;
    private const int Largest = 16384;

    public static (int Width, int Height)? Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var size = JsonSerializer.Deserialize(File.ReadAllBytes(path), WindowMemoryJson.Default.WindowSize);
            if (size is { Width: >= Smallest and <= Largest, Height: >= Smallest and <= Largest })
            {
                return (size.Width, size.Height);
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
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new WindowSize(width, height), WindowMemoryJson.Default.WindowSize));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window size could not be remembered in '{path}': {failure.Message}");
        }
    }
}

/// <summary>The remembered window size in pixels, as "window.json" holds it: {"width":540,"height":960}.</summary>
internal sealed record WindowSize(int Width, int Height);

/// <summary>Reads and writes <see cref="WindowSize"/> with code made at build time, so a trimmed build keeps it.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSize))]
internal sealed partial class WindowMemoryJson : JsonSerializerContext;
