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
/// </summary>
public sealed class EventJournal
{
    public const string FileName = "events.jsonl";

    /// <summary>Size above which the oldest half of the lines is dropped.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    private readonly Lock _lock = new();
    private readonly Log _log;
    private readonly List<string> _recent = [];
    private readonly Func<DateTime> _clock;
    private long _nextId = 1;
    private bool _writeFailing;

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

    /// <summary>Reads the valid entries of a journal file, skipping lines that do not parse (a torn last line).</summary>
    public static IReadOnlyList<JsonElement> ReadFile(string path)
    {
        var entries = new List<JsonElement>();
        if (!File.Exists(path))
        {
            return entries;
        }
        foreach (string line in File.ReadAllLines(path, Encoding.UTF8))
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
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var lines = File.ReadAllLines(path, Encoding.UTF8);
            var kept = new List<string>(lines.Length);
            foreach (string line in lines)
            {
                if (TryParse(line, out var element))
                {
                    kept.Add(line);
                    if (element.TryGetProperty("id", out var id) && id.TryGetInt64(out long value) && value >= _nextId)
                    {
                        _nextId = value + 1;
                    }
                }
            }
            if (kept.Count != lines.Length)
            {
                _log.Warning($"event journal '{path}': skipped {lines.Length - kept.Count} damaged line(s)");
                Rewrite(kept);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"event journal '{path}' could not be read ({failure.Message}); new entries are appended");
        }
    }

    private void Write(string line)
    {
        if (FilePath is null)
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
                var lines = File.ReadAllLines(FilePath, Encoding.UTF8);
                Rewrite(lines.Skip(lines.Length / 2).ToList());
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
