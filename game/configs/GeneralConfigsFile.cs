using System.Text.Json;
using _Project.Scripts.Configs.SObjects;
using Cordon.Engine.Rendering;

namespace _Project.Scripts.Configs;

/// <summary>
/// Reads <see cref="GeneralConfigs"/> from a JSON object whose keys are the field names as they are spelled in
/// the class ("ElongationSrain" included). Missing fields keep their defaults; an unknown field, a value of the wrong
/// type or one outside its authoring range is refused with a <see cref="ContentException"/> naming the file, the
/// field and the range. Colours are arrays of four numbers: red, green, blue, alpha.
/// </summary>
public static class GeneralConfigsFile
{
    /// <summary>Default file name inside the game's content folder.</summary>
    public const string FileName = "GeneralConfigs.json";

    private readonly record struct Range(float Min, float Max)
    {
        public bool Contains(float value) => value >= Min && value <= Max;

        public override string ToString() => float.IsPositiveInfinity(Max) ? $"at least {Min}" : $"from {Min} to {Max}";
    }

    private static readonly Range AtLeastZero = new(0f, float.PositiveInfinity);
    private static readonly Range StrainBand = new(0.98f, 1.3f);
    private static readonly Range TearBand = new(1.1f, 3f);

    public static GeneralConfigs Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "", $"cannot be read ({failure.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names the source in errors.</summary>
    public static GeneralConfigs Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException failure)
        {
            throw new ContentException(file, "", $"is not valid JSON ({failure.Message})");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(file, "", "must hold one JSON object");
            }
            var configs = new GeneralConfigs();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                string name = property.Name;
                switch (name)
                {
                    case nameof(GeneralConfigs.MoveSpeed): configs.MoveSpeed = Number(file, name, value, AtLeastZero); break;
                    case nameof(GeneralConfigs.RotationSpeed): configs.RotationSpeed = Number(file, name, value, AtLeastZero); break;
                    case nameof(GeneralConfigs.ElongationSpeed): configs.ElongationSpeed = Number(file, name, value, AtLeastZero); break;
                    case nameof(GeneralConfigs.ElongationSrain): configs.ElongationSrain = Number(file, name, value, StrainBand); break;
                    case nameof(GeneralConfigs.ShorteningSpeed): configs.ShorteningSpeed = Number(file, name, value, AtLeastZero); break;
                    case nameof(GeneralConfigs.ShorteningSrain): configs.ShorteningSrain = Number(file, name, value, StrainBand); break;
                    case nameof(GeneralConfigs.MinTearStrain): configs.MinTearStrain = Number(file, name, value, TearBand); break;
                    case nameof(GeneralConfigs.MaxTearStrain): configs.MaxTearStrain = Number(file, name, value, TearBand); break;
                    case nameof(GeneralConfigs.MinStrainColor): configs.MinStrainColor = ReadColor(file, name, value); break;
                    case nameof(GeneralConfigs.MaxStrainColor): configs.MaxStrainColor = ReadColor(file, name, value); break;
                    case nameof(GeneralConfigs.FinalCameraTime): configs.FinalCameraTime = Number(file, name, value, AtLeastZero); break;
                    case nameof(GeneralConfigs.FinalCameraSize): configs.FinalCameraSize = Number(file, name, value, AtLeastZero); break;
                    case nameof(GeneralConfigs.GazetaShowTime): configs.GazetaShowTime = Number(file, name, value, AtLeastZero); break;
                    default:
                        throw new ContentException(file, name, "is not a field of GeneralConfigs");
                }
            }
            return configs;
        }
    }

    private static float Number(string file, string field, JsonElement value, Range range)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
        {
            throw new ContentException(file, field, $"must be a number, not {Describe(value)}");
        }
        if (!range.Contains(number))
        {
            throw new ContentException(file, field, $"is {number}, must be {range}");
        }
        return number;
    }

    private static Color ReadColor(string file, string field, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 4)
        {
            throw new ContentException(file, field, "must be an array of four numbers: red, green, blue, alpha");
        }
        Span<float> channels = stackalloc float[4];
        int i = 0;
        foreach (var channel in value.EnumerateArray())
        {
            if (channel.ValueKind != JsonValueKind.Number || !channel.TryGetSingle(out float number) || !float.IsFinite(number))
            {
                throw new ContentException(file, $"{field}[{i}]", $"must be a number, not {Describe(channel)}");
            }
            channels[i++] = number;
        }
        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}
