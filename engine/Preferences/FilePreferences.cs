using System.Text;
using System.Text.Json;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;

namespace Cordon.Engine.Preferences;

/// <summary>
/// Stored preferences in one JSON file (an object of integer values by key), rewritten whole after every change
/// through <see cref="AtomicFile"/>. A damaged or unreadable file is moved aside and the game starts with defaults;
/// a failed write keeps the values in memory, is logged once, and is retried at the next change.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Log _log;
    private bool _writeFailing;

    private FilePreferences(string path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Opens the preferences file of <paramref name="dataFolder"/>, creating the folder when missing.</summary>
    public static FilePreferences Open(string dataFolder, Log log)
    {
        Directory.CreateDirectory(dataFolder);
        var preferences = new FilePreferences(Path.Combine(dataFolder, FileName), log);
        preferences.Load();
        return preferences;
    }

    private void Load()
    {
        AtomicFile.RemoveLeftover(FilePath);
        if (!File.Exists(FilePath))
        {
            return;
        }
        string problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            if (TryParse(bytes, out problem))
            {
                return;
            }
        }
        catch (IOException failure)
        {
            problem = failure.Message;
        }
        catch (UnauthorizedAccessException failure)
        {
            problem = failure.Message;
        }
        Values.Clear();
        string where;
        try
        {
            where = $"moved to '{AtomicFile.MoveAside(FilePath)}'";
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            where = $"left in place ({failure.Message})";
        }
        _log.Warning($"stored preferences '{FilePath}' are damaged ({problem}); {where}; starting with defaults");
    }

    private bool TryParse(byte[] bytes, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    problem = $"field '{property.Name}' is not a 32-bit integer";
                    Values.Clear();
                    return false;
                }
                Values[property.Name] = value;
            }
            problem = "";
            return true;
        }
        catch (JsonException failure)
        {
            problem = failure.Message;
            return false;
        }
    }

    protected override void Changed()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in SortedEntries())
            {
                writer.WriteNumber(key, value);
            }
            writer.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        try
        {
            AtomicFile.WriteAllBytes(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Message($"stored preferences '{FilePath}' written again");
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Warning($"stored preferences '{FilePath}' could not be written ({failure.Message}); keeping them in memory and trying again at the next change");
            }
        }
    }
}
