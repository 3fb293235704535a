using System.Numerics;
using System.Text.Json;

namespace Cordon.Engine.Content;

/// <summary>
/// Reads the fields of one JSON object of a content file by their <see cref="ContentField"/> descriptions and
/// collects every problem (missing, unknown, given twice, wrong type, out of range, too many entries) instead of
/// stopping at the first. A failed field reads as its fallback so that reading goes on; the caller refuses the file
/// when its <see cref="ProblemList"/> holds a refusal.
/// </summary>
public sealed class JsonObjectReader
{
    /// <summary>The key an editor reads the file's schema from; allowed at a file's root.</summary>
    public const string SchemaKey = "$schema";

    private readonly JsonElement _element;
    private readonly ProblemList _problems;
    private readonly HashSet<string> _known = [];

    /// <param name="element">The object to read.</param>
    /// <param name="path">Its JSON path in the file ("" for the root).</param>
    /// <param name="problems">Where the problems go.</param>
    public JsonObjectReader(JsonElement element, string path, ProblemList problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        _element = element;
        Path = path;
        _problems = problems;
        IsObject = element.ValueKind == JsonValueKind.Object;
        if (!IsObject)
        {
            problems.Add(path, $"must be an object, not {Describe(element)}");
            return;
        }
        if (path.Length == 0)
        {
            _known.Add(SchemaKey);
        }
        // A key given twice would leave it to the parser which value counts: the author meant one of them.
        var seen = new HashSet<string>();
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                problems.Add(FieldPath(property.Name), "is given twice");
            }
        }
    }

    /// <summary>JSON path of this object ("" for the root).</summary>
    public string Path { get; }

    public bool IsObject { get; }

    public ProblemList Problems => _problems;

    public string FieldPath(string key) => Path.Length == 0 ? key : $"{Path}.{key}";

    /// <summary>The value under <paramref name="key"/>; reports it when <paramref name="required"/> and absent.</summary>
    public JsonElement? Get(string key, bool required)
    {
        _known.Add(key);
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

    /// <summary>True when the object gives <paramref name="field"/> (whatever its value).</summary>
    public bool Has(ContentField field) => IsObject && _element.TryGetProperty(field.Name, out _);

    /// <summary>The number under <paramref name="field"/>; its default (or <paramref name="fallback"/>) when absent or refused.</summary>
    public float Number(NumberField field, float fallback = 0f)
    {
        float otherwise = field.Default ?? fallback;
        var value = Get(field.Name, field.Required);
        return value is null ? otherwise : ReadNumber(value.Value, FieldPath(field.Name), field.Min, field.Max, otherwise);
    }

    public int Integer(IntegerField field, int fallback = 0)
    {
        var value = Get(field.Name, field.Required);
        if (value is null)
        {
            return fallback;
        }
        string path = FieldPath(field.Name);
        if (value.Value.ValueKind != JsonValueKind.Number || !value.Value.TryGetInt32(out int number))
        {
            _problems.Add(path, $"must be a whole number, not {Describe(value.Value)}");
            return fallback;
        }
        if (number < field.Min || number > field.Max)
        {
            _problems.Add(path, $"is {number}, must be from {field.Min} to {field.Max}");
            return fallback;
        }
        return number;
    }

    public string Text(TextField field, string fallback = "")
    {
        var value = Get(field.Name, field.Required);
        return value is null ? fallback : ReadText(value.Value, FieldPath(field.Name), field, fallback);
    }

    public bool Flag(FlagField field)
    {
        var value = Get(field.Name, field.Required);
        if (value is null)
        {
            return field.Default;
        }
        if (value.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            _problems.Add(FieldPath(field.Name), $"must be true or false, not {Describe(value.Value)}");
            return field.Default;
        }
        return value.Value.GetBoolean();
    }

    /// <summary>A pair [a, b] (a <see cref="VectorField"/> of two numbers); zero when absent or refused.</summary>
    public Vector2 Pair(VectorField field)
    {
        var value = Get(field.Name, field.Required);
        return value is null ? Vector2.Zero : ReadPair(value.Value, FieldPath(field.Name), field);
    }

    /// <summary>Four numbers [a, b, c, d] (a <see cref="VectorField"/> of four); <paramref name="fallback"/> when absent or refused.</summary>
    public Vector4 Quad(VectorField field, Vector4 fallback)
    {
        var value = Get(field.Name, field.Required);
        if (value is null)
        {
            return fallback;
        }
        Span<float> numbers = stackalloc float[4];
        return ReadVector(value.Value, FieldPath(field.Name), field, numbers) ? new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]) : fallback;
    }

    /// <summary>The nested object under <paramref name="field"/>, or null when absent (reported when required).</summary>
    public JsonObjectReader? Object(ObjectField field)
    {
        var value = Get(field.Name, field.Required);
        return value is null ? null : new JsonObjectReader(value.Value, FieldPath(field.Name), _problems);
    }

    /// <summary>
    /// The items of the array under <paramref name="field"/> with their paths; empty when absent or not an array.
    /// Too few or too many items are reported; past <see cref="ArrayField.MaxItems"/> the items are not read.
    /// </summary>
    public IReadOnlyList<(JsonElement Element, string Path)> Array(ArrayField field)
    {
        var value = Get(field.Name, field.Required);
        if (value is null)
        {
            return [];
        }
        string path = FieldPath(field.Name);
        if (value.Value.ValueKind != JsonValueKind.Array)
        {
            _problems.Add(path, $"must be an array, not {Describe(value.Value)}");
            return [];
        }
        int count = value.Value.GetArrayLength();
        if (count > field.MaxItems)
        {
            _problems.Add(path, $"has {count} entries, more than the {field.MaxItems} a file may hold");
            return [];
        }
        if (count < field.MinItems)
        {
            _problems.Add(path, field.TooFew ?? (field.MinItems == 1 ? $"needs at least one {field.ItemNoun}" : $"has {count} entries, needs at least {field.MinItems}"));
        }
        var items = new List<(JsonElement, string)>(count);
        int i = 0;
        foreach (var element in value.Value.EnumerateArray())
        {
            items.Add((element, $"{path}[{i++}]"));
        }
        return items;
    }

    /// <summary>Reports every key of the object that is not a field of <paramref name="shape"/> and no read asked for.</summary>
    public void RefuseUnknown(ObjectShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!IsObject)
        {
            return;
        }
        foreach (var property in _element.EnumerateObject())
        {
            if (!_known.Contains(property.Name) && !shape.Fields.Any(f => f.Name == property.Name))
            {
                _problems.Add(FieldPath(property.Name), $"is not a field of {shape.Owner}");
            }
        }
    }

    public float ReadNumber(JsonElement value, string path, float min, float max, float fallback)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            _problems.Add(path, $"must be a number, not {Describe(value)}");
            return fallback;
        }
        // A number too large for 32 bits reads as infinity: it is out of range, not of the wrong type.
        if (!value.TryGetDouble(out double wide) || !double.IsFinite(wide) || !float.IsFinite((float)wide))
        {
            _problems.Add(path, $"is {value.GetRawText()}, must be {ContentField.RangeText(min, max)}");
            return fallback;
        }
        float number = (float)wide;
        if (number < min || number > max)
        {
            _problems.Add(path, $"is {ContentField.Format(number)}, must be {ContentField.RangeText(min, max)}");
            return fallback;
        }
        return number;
    }

    public Vector2 ReadPair(JsonElement value, string path, VectorField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        Span<float> numbers = stackalloc float[2];
        return ReadVector(value, path, field with { Count = 2 }, numbers) ? new Vector2(numbers[0], numbers[1]) : Vector2.Zero;
    }

    public string ReadText(JsonElement value, string path, TextField field, string fallback)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            _problems.Add(path, $"must be a non-empty text, not {Describe(value)}");
            return fallback;
        }
        string text = value.GetString()!;
        if (field.Choices is { } choices && !choices.Contains(text))
        {
            _problems.Add(path, $"is \"{text}\", must be one of {string.Join(", ", choices)}");
            return fallback;
        }
        return text;
    }

    private bool ReadVector(JsonElement value, string path, VectorField field, Span<float> numbers)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != field.Count)
        {
            _problems.Add(path, $"must be an array of {CountText(field.Count)} numbers, not {Describe(value)}");
            return false;
        }
        int before = _problems.ErrorCount;
        for (int i = 0; i < field.Count; i++)
        {
            numbers[i] = ReadNumber(value[i], $"{path}[{i}]", field.Min, field.Max, 0f);
        }
        return _problems.ErrorCount == before;
    }

    private static string CountText(int count) => count switch
    {
        2 => "two",
        3 => "three",
        4 => "four",
        _ => count.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>How a value is named in a message: "the text \"fast\"", "an array", or the JSON of a number or flag.</summary>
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
