using System.Text;
using System.Text.Json;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;

namespace Cordon.Engine.Preferences;

/// <summary>
/// Stored preferences in one JSON file (an object of integer values by key), rewritten whole after every change
/// through <see cref="AtomicFile"/> (through to the target when the file is a symbolic link).
/// <para>
/// Loading never costs the player more than the damage: a byte-order mark is skipped; a value that is not a 32-bit
/// integer, or a file cut or garbled part way, loses only what is damaged: the sound values are kept, a copy of the
/// file is kept beside it, the file is rewritten with the sound values, and one warning names the file and the copy.
/// Something other than a regular file in the file's place (a named pipe, a device, a directory) or a file larger
/// than <see cref="MaxFileBytes"/> is never read: it is moved aside and the game starts with defaults. A file that
/// is there but cannot be read (permission denied) is left where it is: the game runs on defaults in memory and
/// writes nothing this run, so the unread progress is never overwritten. A failed write keeps the values in memory,
/// is logged once, and is retried at the next change.
/// </para>
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Largest file read, in bytes: far above what the game stores (a few hundred bytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Log _log;
    private bool _writeFailing;

    private FilePreferences(string path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The preferences file (in the data folder; a symbolic link there is written through).</summary>
    public string FilePath { get; }

    /// <summary>True when the file could not be read and is left untouched: changes live in memory only this run.</summary>
    public bool CannotSave { get; private set; }

    /// <summary>Opens the preferences file of <paramref name="dataFolder"/>, creating the folder when missing.</summary>
    public static FilePreferences Open(string dataFolder, Log log) => Open(dataFolder, log, static path => RegularFile.Read(path, MaxFileBytes));

    /// <summary>As <see cref="Open(string, Log)"/>, reading the file through <paramref name="read"/> (a test gives a failure it cannot cause for real).</summary>
    internal static FilePreferences Open(string dataFolder, Log log, Func<string, StoredRead> read)
    {
        Directory.CreateDirectory(dataFolder);
        var preferences = new FilePreferences(Path.Combine(dataFolder, FileName), log);
        lock (preferences.Gate)
        {
            preferences.Load(read(preferences.FilePath));
        }
        return preferences;
    }

    private void Load(StoredRead read)
    {
        AtomicFile.RemoveLeftover(FilePath);
        switch (read.Status)
        {
            case StoredReadStatus.Missing:
                return;
            case StoredReadStatus.Read:
                LoadBytes(read.Bytes);
                return;
            case StoredReadStatus.Unreadable:
                CannotSave = true;
                _log.Warning($"the stored preferences file '{FilePath}' {read.Problem}; it is left as it is; "
                    + "the game runs on default progress and settings and cannot save them this run");
                return;
            default:
                string where;
                try
                {
                    where = $"moved to '{AtomicFile.MoveAside(FilePath)}'";
                }
                catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
                {
                    CannotSave = true;
                    where = $"left in place ({failure.Message}); the game cannot save this run";
                }
                _log.Warning($"the stored preferences file '{FilePath}' {read.Problem}; it was not read and is {where}; starting with defaults");
                return;
        }
    }

    private void LoadBytes(byte[] bytes)
    {
        var (problem, dropped) = Parse(bytes);
        if (problem is null)
        {
            return;
        }
        string copy;
        try
        {
            copy = AtomicFile.CopyAside(FilePath, bytes);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Without a copy the file must not be rewritten, or the damaged part would be lost for good.
            CannotSave = true;
            _log.Warning($"the stored preferences file '{FilePath}' is damaged ({problem}); no copy could be kept ({failure.Message}), "
                + $"so the file is left as it is; {Values.Count} sound value(s) are used and nothing is saved this run");
            return;
        }
        string lost = dropped == 0 ? "the rest could not be read" : $"{dropped} value(s) reset to their defaults";
        _log.Warning($"the stored preferences file '{FilePath}' was damaged ({problem}); it was copied to '{copy}'; "
            + $"{Values.Count} sound value(s) kept, {lost}");
        Write();
    }

    /// <summary>
    /// Reads the sound values of <paramref name="bytes"/> into <see cref="MemoryPreferences.Values"/>; returns the first
    /// problem (null when the file is sound) and how many values were refused.
    /// </summary>
    private (string? Problem, int Dropped) Parse(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // An editor may have saved the file with a UTF-8 byte-order mark: the content is still sound.
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }
        string? problem = null;
        int dropped = 0;
        var reader = new Utf8JsonReader(span);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return ("the top level is not an object", 0);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
                {
                    Values[key] = value;
                    continue;
                }
                dropped++;
                problem ??= $"'{key}' is not a 32-bit integer: {Shown(ref reader)}";
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problem ??= "it does not end after its object";
            }
        }
        catch (JsonException failure)
        {
            problem ??= $"it is cut or garbled after {Values.Count} value(s): {failure.Message}";
        }
        catch (InvalidOperationException failure)
        {
            // A key that is not valid UTF-8.
            problem ??= $"it is garbled after {Values.Count} value(s): {failure.Message}";
        }
        return (problem, dropped);
    }

    private static string Shown(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null =>
            Encoding.UTF8.GetString(reader.ValueSpan.Length > 40 ? reader.ValueSpan[..40] : reader.ValueSpan),
        JsonTokenType.String => "a text",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        _ => reader.TokenType.ToString(),
    };

    protected override void Changed() => Write();

    // Called under the lock.
    private void Write()
    {
        if (CannotSave)
        {
            return;
        }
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
        buffer.Write("\n"u8);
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
