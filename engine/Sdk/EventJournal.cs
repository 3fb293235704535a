using Cordon.Engine.Core;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;

namespace Cordon.Engine.Sdk;

/// <summary>
/// Where the local SDK stand-ins put what they would send: one JSON object per line in <see cref="FileName"/>
/// in the data folder, each with a "time" (UTC, ISO 8601), an increasing "id", the "sdk" and the "event", plus
/// the event's own fields. Every entry is also written to the log at message level. The file is kept under
/// <see cref="MaxBytes"/> by dropping the oldest lines; a torn last line left by a crash is skipped and dropped.
/// Without a data folder entries go to the log and to <see cref="Recent"/> only.
/// <para>
/// A file is read only when it is a regular file of at most <see cref="ReadLimit"/> bytes: anything else in its
/// place (a named pipe, a device, a file grown huge) is moved aside with one warning and a new journal starts, its
/// ids from 1. Ids stay below <see cref="IdLimit"/>: a journal whose ids reach it is moved aside the same way, so
/// the next id can never wrap to a negative one.
/// </para>
/// </summary>
public sealed class EventJournal
{
    public const string FileName = "events.jsonl";

    /// <summary>Size above which the oldest half of the lines is dropped.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>Ids at or above this (2^62) are never given; no honest journal comes near it.</summary>
    public const long IdLimit = 1L << 62;

    private readonly Lock _lock = new();
    private readonly Log _log;
    private readonly List<string> _recent = [];
    private readonly Func<DateTime> _clock;
    private long _nextId = 1;
    private bool _writeFailing;
    private bool _fileRefused;

    public EventJournal(string? dataFolder, Log log, long maxBytes = DefaultMaxBytes, Func<DateTime>? clock = null)
    {
        _log = log;
        MaxBytes = maxBytes;
        _clock = clock ?? (() => WallClock.UtcNow);
        if (dataFolder is not null)
        {
            FilePath = Path.Combine(dataFolder, FileName);
            Open();
        }
    }

    /// <summary>The journal file, or null when the runtime has no data folder.</summary>
    public string? FilePath { get; }

    public long MaxBytes { get; }

    /// <summary>Largest file read at the start, bytes: four times <see cref="MaxBytes"/>, and at least 64 KiB.</summary>
    public long ReadLimit => Math.Max(4 * MaxBytes, 64 << 10);

    /// <summary>The lines written by this runtime, oldest first (tests and the developer overlay read them).</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_lock)
            {
                return [.. _recent];
            }
        }
    }

    /// <summary>Appends one entry. <paramref name="fields"/> are written after the standard ones, in order.</summary>
    public void Append(string sdk, string eventName, params ReadOnlySpan<(string Key, object? Value)> fields)
    {
        string line;
        lock (_lock)
        {
            if (_nextId >= IdLimit)
            {
                // Not reached by counting from a sound file; kept so that no id can ever wrap.
                _nextId = 1;
                if (FilePath is not null && !_fileRefused)
                {
                    SetAside("reached the largest id a journal gives");
                }
            }
            line = Format(_nextId++, sdk, eventName, fields);
            _recent.Add(line);
            if (_recent.Count > 1000)
            {
                _recent.RemoveRange(0, 500);
            }
            Write(line);
        }
        _log.Message($"{sdk}: {line}");
    }

    /// <summary>Reads the valid entries of a journal file, skipping lines that do not parse (a torn last line); nothing when it is not a regular file.</summary>
    public static IReadOnlyList<JsonElement> ReadFile(string path)
    {
        var entries = new List<JsonElement>();
        var read = RegularFile.Read(path, Array.MaxLength);
        if (read.Status != StoredReadStatus.Read)
        {
            return entries;
        }
        foreach (string line in Lines(read.Bytes))
        {
            if (TryParse(line, out var element))
            {
                entries.Add(element);
            }
        }
        return entries;
    }

    private static bool TryParse(string line, out JsonElement element)
    {
        element = default;
        if (string.IsNullOrWhiteSpace(line))
        {
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(line);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            element = document.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Open()
    {
        string path = FilePath!;
        AtomicFile.RemoveLeftover(path);
        var read = RegularFile.Read(path, ReadLimit);
        switch (read.Status)
        {
            case StoredReadStatus.Missing:
                return;
            case StoredReadStatus.Unreadable:
                _log.Warning($"event journal '{path}' {read.Problem}; new entries are appended");
                return;
            case StoredReadStatus.Read:
                break;
            default:
                SetAside(read.Problem);
                return;
        }
        var lines = Lines(read.Bytes);
        var kept = new List<string>(lines.Count);
        long largest = 0;
        foreach (string line in lines)
        {
            if (TryParse(line, out var element))
            {
                kept.Add(line);
                if (element.TryGetProperty("id", out var id) && id.TryGetInt64(out long value) && value > largest)
                {
                    largest = value;
                }
            }
        }
        if (largest >= IdLimit)
        {
            SetAside($"holds the id {largest}, past the largest id a journal gives ({IdLimit - 1})");
            return;
        }
        _nextId = largest + 1;
        if (kept.Count != lines.Count)
        {
            _log.Warning($"event journal '{path}': skipped {lines.Count - kept.Count} damaged line(s)");
            try
            {
                Rewrite(kept);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"event journal '{path}' could not be rewritten without them ({failure.Message}); new entries are appended");
            }
        }
    }

    // Moves the file aside and starts a new journal from id 1; when it cannot be moved, entries go to the log only.
    private void SetAside(string problem)
    {
        string path = FilePath!;
        try
        {
            string aside = AtomicFile.MoveAside(path);
            _log.Warning($"event journal '{path}' {problem}; it was moved to '{aside}' and a new journal is started");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _fileRefused = true;
            _log.Warning($"event journal '{path}' {problem} and cannot be moved aside ({failure.Message}); entries go to the log only this run");
        }
    }

    /// <summary>The lines of a journal's bytes (UTF-8, "\n" or "\r\n" ends), without a final empty one.</summary>
    private static List<string> Lines(byte[] bytes)
    {
        var lines = new List<string>();
        using var reader = new System.IO.StringReader(Encoding.UTF8.GetString(bytes));
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return lines;
    }

    private void Write(string line)
    {
        if (FilePath is null || _fileRefused)
        {
            return;
        }
        try
        {
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (new FileInfo(FilePath).Length > MaxBytes)
            {
                var read = RegularFile.Read(FilePath, ReadLimit);
                if (read.Status != StoredReadStatus.Read)
                {
                    SetAside(read.Problem);
                }
                else
                {
                    var lines = Lines(read.Bytes);
                    Rewrite(lines.GetRange(lines.Count / 2, lines.Count - lines.Count / 2));
                }
            }
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Message($"event journal '{FilePath}' written again");
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                _log.Warning($"event journal '{FilePath}' could not be written ({failure.Message}); entries go to the log only until it can");
            }
        }
    }

    private void Rewrite(List<string> lines)
    {
        var builder = new StringBuilder();
        foreach (string line in lines)
        {
            builder.Append(line).Append('\n');
        }
        AtomicFile.WriteAllBytes(FilePath!, Encoding.UTF8.GetBytes(builder.ToString()));
    }

    private string Format(long id, string sdk, string eventName, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteNumber("id", id);
            writer.WriteString("sdk", sdk);
            writer.WriteString("event", eventName);
            foreach (var (key, value) in fields)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var (key, inner) in map)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, inner);
                }
                writer.WriteEndObject();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
