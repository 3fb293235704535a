using System.Text.Json;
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
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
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
