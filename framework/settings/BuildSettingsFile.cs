using System.Text.Json;
using Cordon.Engine.Sdk;

namespace Template.Scripts.Settings;

/// <summary>
/// Reads <see cref="BuildSettings"/> from a JSON object with the optional fields "AttributionToken" (empty, or 12
/// lowercase letters and digits) and "PrivacyPolicyUrl" (an https or http address, or an ".html" page inside the
/// settings file's folder given as a file address or a path relative to that folder; empty or absent means
/// <see cref="DefaultPrivacyPage"/> beside the settings file), checked by <see cref="BrowserOpener.Check"/>, the rule
/// the opener itself applies. Local pages become file addresses. An unknown field, a value of the wrong type
/// or a value outside these rules is refused with a <see cref="BuildSettingsException"/> naming file, field and reason.
/// </summary>
public static class BuildSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The privacy page that ships with the game, beside the settings file.</summary>
    public const string DefaultPrivacyPage = "privacy.html";

    public const string AttributionTokenField = "AttributionToken";
    public const string PrivacyPolicyUrlField = "PrivacyPolicyUrl";

    private const int TokenLength = 12;

    /// <summary>Reads and checks the settings file at <paramref name="path"/>.</summary>
    public static BuildSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new BuildSettingsException(path, "", $"cannot be read ({failure.Message})");
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Parse(text, path, folder);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names it in errors, relative paths start at <paramref name="folder"/>.</summary>
    public static BuildSettings Parse(string json, string file, string folder)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException failure)
        {
            throw new BuildSettingsException(file, "", $"is not valid JSON ({failure.Message})");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new BuildSettingsException(file, "", "must hold one JSON object");
            }
            string token = "";
            string address = "";
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case AttributionTokenField:
                        token = ReadString(property, file);
                        break;
                    case PrivacyPolicyUrlField:
                        address = ReadString(property, file);
                        break;
                    default:
                        throw new BuildSettingsException(file, property.Name, $"is not a setting (known: {AttributionTokenField}, {PrivacyPolicyUrlField})");
                }
            }
            CheckToken(token, file);
            return new BuildSettings(token, ResolveAddress(address, file, folder), folder);
        }
    }

    private static string ReadString(JsonProperty property, string file)
    {
        if (property.Value.ValueKind != JsonValueKind.String)
        {
            throw new BuildSettingsException(file, property.Name, $"must be a string, not {property.Value.ValueKind}");
        }
        return property.Value.GetString() ?? "";
    }

    private static void CheckToken(string token, string file)
    {
        if (token.Length == 0)
        {
            return;
        }
        if (token.Length != TokenLength)
        {
            throw new BuildSettingsException(file, AttributionTokenField, $"must be empty or {TokenLength} characters long, not {token.Length}");
        }
        foreach (char c in token)
        {
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9'))
            {
                throw new BuildSettingsException(file, AttributionTokenField, $"may hold only lowercase letters and digits, not '{c}'");
            }
        }
    }

    private static string ResolveAddress(string address, string file, string folder)
    {
        if (address.Length == 0)
        {
            address = DefaultPrivacyPage;
        }
        if (BrowserOpener.Check(address, folder, out var uri) is { } reason)
        {
            throw new BuildSettingsException(file, PrivacyPolicyUrlField, $"'{address}' cannot be opened: {reason}");
        }
        return uri!.AbsoluteUri;
    }
}
