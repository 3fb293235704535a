using Cordon.Engine.Content;
using Cordon.Engine.Sdk;

namespace Template.Scripts.Settings;

/// <summary>
/// Reads <see cref="BuildSettings"/> from a JSON object with the optional fields "AttributionToken" (empty, or 12
/// lowercase letters and digits) and "PrivacyPolicyUrl" (an absolute https or http address, or an <c>.html</c> page
/// inside the settings file's folder, given as a path relative to it or as a file address; empty or absent means
/// <see cref="DefaultPrivacyPage"/> beside the settings file). A local page becomes a file address and must exist;
/// no other local file is accepted, since the address is handed to the platform's opener, which would start a
/// program given that way. An unknown or repeated field, a value of the wrong type or a value outside these rules
/// refuses the file with a <see cref="ContentFileException"/> listing every problem.
/// </summary>
public static class BuildSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The privacy page that ships with the game, beside the settings file.</summary>
    public const string DefaultPrivacyPage = "privacy.html";

    public const string AttributionTokenField = "AttributionToken";
    public const string PrivacyPolicyUrlField = "PrivacyPolicyUrl";

    private const int TokenLength = 12;

    /// <summary>The fields of the settings file.</summary>
    public static readonly ObjectShape Format = new("the settings (known: AttributionToken, PrivacyPolicyUrl)",
    [
        new TextField(AttributionTokenField, "empty, or 12 lowercase letters and digits") { Required = false },
        new TextField(PrivacyPolicyUrlField, "https or http address, or an .html page inside the content folder") { Required = false },
    ]);

    /// <summary>Reads and checks the settings file at <paramref name="path"/>; problems name it by <paramref name="displayName"/> (default: the path).</summary>
    /// <exception cref="ContentFileException">The file cannot be read or is refused.</exception>
    public static BuildSettings Load(string path, string? displayName = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = displayName ?? path;
        string text = ContentFile.ReadText(path, name);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Parse(text, name, folder);
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names it in errors, local pages lie in <paramref name="folder"/>.</summary>
    /// <exception cref="ContentFileException">The text is refused.</exception>
    public static BuildSettings Parse(string json, string file, string folder)
    {
        var problems = new ProblemList(file);
        string token = "";
        string address = "";
        using (var document = ContentFile.Parse(json, file))
        {
            var r = new JsonObjectReader(document.RootElement, "", problems);
            if (r.IsObject)
            {
                // Unlike other texts, both may be given empty.
                token = Text(r, AttributionTokenField);
                address = Text(r, PrivacyPolicyUrlField);
                r.RefuseUnknown(Format);
            }
        }
        if (problems.ErrorCount == 0)
        {
            CheckToken(token, problems);
            address = ResolveAddress(address, folder, problems);
        }
        problems.ThrowIfRefused();
        return new BuildSettings(token, address, folder);
    }

    private static string Text(JsonObjectReader r, string field)
    {
        var value = r.Get(field, false);
        if (value is null)
        {
            return "";
        }
        if (value.Value.ValueKind != System.Text.Json.JsonValueKind.String)
        {
            r.Problems.Add(field, $"must be a string, not {JsonObjectReader.Describe(value.Value)}");
            return "";
        }
        return value.Value.GetString() ?? "";
    }

    private static void CheckToken(string token, ProblemList problems)
    {
        if (token.Length == 0)
        {
            return;
        }
        if (token.Length != TokenLength)
        {
            problems.Add(AttributionTokenField, $"must be empty or {TokenLength} characters long, not {token.Length}");
            return;
        }
        foreach (char c in token)
        {
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9'))
            {
                problems.Add(AttributionTokenField, $"may hold only lowercase letters and digits, not '{c}'");
                return;
            }
        }
    }

    // The opener's own rule decides, so that the checker refuses exactly what the game would not open.
    private static string ResolveAddress(string address, string folder, ProblemList problems)
    {
        if (address.Length == 0)
        {
            address = DefaultPrivacyPage;
        }
        if (BrowserOpener.Check(address, folder, out var uri) is { } reason)
        {
            problems.Add(PrivacyPolicyUrlField, $"'{address}' cannot be opened: {reason}");
            return "";
        }
        return uri!.AbsoluteUri;
    }
}
