using System.Text.Json.Nodes;

namespace Cordon.Engine.Content;

/// <summary>
/// Writes the JSON Schema (draft 2020-12) of a content format from the same <see cref="ObjectShape"/> table the
/// reader reads by, so that an editor completes and checks the fields the game knows, with the same ranges. Checks
/// that need more than one field (a position on the ground, a unique name) are the reader's alone.
/// </summary>
public static class ContentSchema
{
    public const string Dialect = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>The schema of files of shape <paramref name="root"/>, titled <paramref name="title"/>.</summary>
    public static JsonObject For(ObjectShape root, string title, string description)
    {
        ArgumentNullException.ThrowIfNull(root);
        var schema = new JsonObject
        {
            ["$schema"] = Dialect,
            ["title"] = title,
            ["description"] = description,
        };
        foreach (var (key, value) in Object(root, isRoot: true))
        {
            if (key != "description")
            {
                schema[key] = value?.DeepClone();
            }
        }
        return schema;
    }

    /// <summary>The schema as the shipped file holds it: indented, one line per key, ending with a newline.</summary>
    public static string Text(ObjectShape root, string title, string description) =>
        For(root, title, description).ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";

    private static JsonObject Object(ObjectShape shape, bool isRoot)
    {
        var properties = new JsonObject();
        if (isRoot)
        {
            properties[JsonObjectReader.SchemaKey] = new JsonObject { ["type"] = "string", ["description"] = "the schema an editor checks this file with" };
        }
        var required = new JsonArray();
        foreach (var field in shape.Fields)
        {
            properties[field.Name] = Field(field);
            if (field.Required)
            {
                required.Add((JsonNode)JsonValue.Create(field.Name));
            }
        }
        var node = new JsonObject
        {
            ["type"] = "object",
            ["description"] = shape.Owner,
            ["properties"] = properties,
            ["additionalProperties"] = false,
        };
        if (required.Count > 0)
        {
            node["required"] = required;
        }
        return node;
    }

    private static JsonObject Field(ContentField field)
    {
        var node = field switch
        {
            NumberField n => Number(n.Min, n.Max, n.Default),
            IntegerField i => new JsonObject { ["type"] = "integer", ["minimum"] = i.Min, ["maximum"] = i.Max },
            TextField t => Text(t),
            FlagField f => new JsonObject { ["type"] = "boolean", ["default"] = f.Default },
            VectorField v => new JsonObject
            {
                ["type"] = "array",
                ["items"] = Number(v.Min, v.Max, null),
                ["minItems"] = v.Count,
                ["maxItems"] = v.Count,
            },
            ObjectField o => Object(o.Shape, isRoot: false),
            ArrayField a => new JsonObject
            {
                ["type"] = "array",
                ["items"] = Field(a.Item),
                ["minItems"] = a.MinItems,
                ["maxItems"] = a.MaxItems,
            },
            _ => throw new ArgumentException($"no schema for the field kind {field.GetType().Name}", nameof(field)),
        };
        if (field.Meaning.Length > 0)
        {
            node["description"] = field.Meaning;
        }
        return node;
    }

    private static JsonObject Number(float min, float max, float? fallback)
    {
        var node = new JsonObject { ["type"] = "number" };
        if (min > float.MinValue)
        {
            node["minimum"] = Exact(min);
        }
        if (max < float.MaxValue)
        {
            node["maximum"] = Exact(max);
        }
        if (fallback is { } value)
        {
            node["default"] = Exact(value);
        }
        return node;
    }

    private static JsonObject Text(TextField field)
    {
        var node = new JsonObject { ["type"] = "string", ["minLength"] = 1 };
        if (field.MaxLength > 0)
        {
            node["maxLength"] = field.MaxLength;
        }
        if (field.SingleLine)
        {
            node["pattern"] = "^[^\\r\\n]*$";
        }
        if (field.Choices is { } choices)
        {
            node["enum"] = new JsonArray(choices.Select(c => (JsonNode?)JsonValue.Create(c)).ToArray());
        }
        return node;
    }

    // The decimal an author would write for the bound (0.98, not 0.9800000190734863).
    private static double Exact(float value) => double.Parse(value.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
}
