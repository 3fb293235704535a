/*
 * Turns one JSON object into typed values while gathering problems instead of throwing on bad
 * content. The typed readers fetch their value through Get, which records the key as known, then
 * check its kind and range and either return it or add a problem and return a fallback. Array
 * hands out elements with their paths, so that nested objects can be read by further readers
 * sharing the same ProblemList. RefuseUnknown compares the object's keys with those recorded, so
 * it must run after the other reads. Values are usable only if the list is still empty at the end.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using _Project.Scripts.Configs;

namespace _Project.Scripts.Levels;

/// <summary>
/// Reads the fields of one JSON object and collects every problem (missing, unknown, wrong type, out of range)
/// instead of stopping at the first. A failed field reads as its fallback so that reading goes on; the caller
/// refuses the file when <see cref="ProblemList"/> is not empty.
/// </summary>
internal sealed class JsonObjectReader
{
    /// <summary>
    /// Stays tied to its JsonDocument, which must not be disposed while this reader or the elements
    /// it hands out are in use.
    /// </summary>
    private readonly JsonElement _element;
    private readonly ProblemList _problems;
    /// <summary>
    /// Keys asked for so far, present or not; RefuseUnknown reports the rest.
    /// </summary>
    private readonly HashSet<string> _known = [];

    public JsonObjectReader(JsonElement element, string path, ProblemList problems)
    {
        _element = element;
        Path = path;
        _problems = problems;
        IsObject = element.ValueKind == JsonValueKind.Object;
        // A value of another kind is reported once here; Get then stays silent about missing
        // fields, so one mistake does not bring a problem for each required field.
        if (!IsObject)
        {
            problems.Add(path, $"must be an object, not {Describe(element)}");
        }
    }

    /// <summary>JSON path of this object ("" for the root).</summary>
    public string Path { get; }

    public bool IsObject { get; }

    public ProblemList Problems => _problems;

    /// <summary>
    /// With Path "walls[2]" and key "size" this gives "walls[2].size"; at the root it is just
    /// "size".
    /// </summary>
    public string FieldPath(string key) => Path.Length == 0 ? key : $"{Path}.{key}";

    /// <summary>The value under <paramref name="key"/>; reports it when required and absent.</summary>
    public JsonElement? Get(string key, bool required)
    {
        // Recorded before the lookup, so an optional key counts as known whatever the outcome.
        _known.Add(key);
        // An explicit null counts as present and fails the caller's kind check, even for an
        // optional field. If a key is repeated, the last value is taken.
        if (IsObject && _element.TryGetProperty(key, out var value))
        {
            return value;
        }
        if (required && IsObject)
        {
            _problems.Add(FieldPath(key), "is missing");
        }
        return null;
    }

    /// <summary>
    /// The fallback is returned as given, without a range check; an absent optional field yields it
    /// with no problem reported.
    /// </summary>
    public float Number(string key, float min, float max, float fallback = 0f, bool required = true)
    {
        var value = Get(key, required);
        return value is null ? fallback : ReadNumber(value.Value, FieldPath(key), min, max, fallback);
    }

    public int Integer(string key, int min, int max, int fallback = 0)
    {
        var value = Get(key, true);
        if (value is null)
        {
            return fallback;
        }
        // The kind is tested first because TryGetInt32 throws on a value that is not a number. It
        // returns false for 2.5 and for values beyond 32 bits.
        if (value.Value.ValueKind != JsonValueKind.Number || !value.Value.TryGetInt32(out int number))
        {
            _problems.Add(FieldPath(key), $"must be a whole number, not {Describe(value.Value)}");
            return fallback;
        }
        if (number < min || number > max)
        {
            _problems.Add(FieldPath(key), $"is {number}, must be from {min} to {max}");
            return fallback;
        }
        return number;
    }

    public string Text(string key, string fallback = "")
    {
        var value = Get(key, true);
        if (value is null)
        {
            return fallback;
        }
        // Text of only white space is refused too; accepted text is returned untrimmed.
        if (value.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.Value.GetString()))
        {
            _problems.Add(FieldPath(key), $"must be a non-empty text, not {Describe(value.Value)}");
            return fallback;
        }
        return value.Value.GetString()!;
    }

    public bool Flag(string key, bool fallback)
    {
        var value = Get(key, false);
        if (value is null)
        {
            return fallback;
        }
        if (value.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            _problems.Add(FieldPath(key), $"must be true or false, not {Describe(value.Value)}");
            return fallback;
        }
        return value.Value.GetBoolean();
    }

    /// <summary>A pair [a, b] of numbers, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Vector2 Pair(string key, float min, float max, bool required = true)
    {
        var value = Get(key, required);
        return value is null ? Vector2.Zero : ReadPair(value.Value, FieldPath(key), min, max);
    }

    /// <summary>The elements of the array under <paramref name="key"/> with their paths; empty when absent or not an array.</summary>
    public IEnumerable<(JsonElement Element, string Path)> Array(string key, bool required)
    {
        var value = Get(key, required);
        if (value is null)
        {
            return [];
        }
        string path = FieldPath(key);
        if (value.Value.ValueKind != JsonValueKind.Array)
        {
            _problems.Add(path, $"must be an array, not {Describe(value.Value)}");
            return [];
        }
        // Paths carry the index, such as "walls[0]", so a problem inside an element can be
        // located.
        return value.Value.EnumerateArray().Select((element, i) => (element, $"{path}[{i}]")).ToList();
    }

    /// <summary>Reports every key of the object that no read asked for.</summary>
    public void RefuseUnknown(string owner)
    {
        if (!IsObject)
        {
            return;
        }
        foreach (var property in _element.EnumerateObject())
        {
            if (!_known.Contains(property.Name))
            {
                _problems.Add(FieldPath(property.Name), $"is not a field of {owner}");
            }
        }
    }

    public float ReadNumber(JsonElement value, string path, float min, float max, float fallback)
    {
        // A number too large for a float, such as 1e400, can parse as infinity, so finiteness is
        // checked as well.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
        {
            _problems.Add(path, $"must be a number, not {Describe(value)}");
            return fallback;
        }
        // Both bounds are inclusive.
        if (number < min || number > max)
        {
            _problems.Add(path, $"is {Format(number)}, must be {RangeText(min, max)}");
            return fallback;
        }
        return number;
    }

    public Vector2 ReadPair(JsonElement value, string path, float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            _problems.Add(path, $"must be an array of two numbers, not {Describe(value)}");
            return Vector2.Zero;
        }
        // Both elements are read even when the first fails, so that each bad one is reported under
        // its own index.
        float a = ReadNumber(value[0], path + "[0]", min, max, 0f);
        float b = ReadNumber(value[1], path + "[1]", min, max, 0f);
        return new Vector2(a, b);
    }

    /// <summary>
    /// An infinite maximum means no upper bound: 0.5 and infinity give "at least 0.5".
    /// </summary>
    public static string RangeText(float min, float max) =>
        float.IsPositiveInfinity(max) ? $"at least {Format(min)}" : $"from {Format(min)} to {Format(max)}";

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; at most three
    /// decimals are shown.
    /// </summary>
    public static string Format(float number) => number.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Numbers appear as written in the file, while arrays and objects are only named, which keeps
    /// their contents out of the message.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}

/// <summary>The problems found in one file, in the order found.</summary>
internal sealed class ProblemList(string file)
{
    private readonly List<ContentException> _items = [];

    public string File { get; } = file;

    public IReadOnlyList<ContentException> Items => _items;

    public int Count => _items.Count;

    public void Add(string field, string reason) => _items.Add(new ContentException(File, field, reason));
}
