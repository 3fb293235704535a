/*
 * Checks how `BuildSettingsFile.Load` turns a JSON settings file into a token and a privacy
 * address, or refuses it with a `ContentFileException`. The tests write real files into a
 * temporary folder, since local pages are judged by where they lie on disk. Accepted web addresses
 * come back unchanged, while accepted local pages come back as `file:` addresses. Refusals are
 * checked through the exception's file, field, reason and message, so a change of wording in the
 * loader can break these tests.
 */
using Cordon.Engine.Content;
using Template.Scripts.Settings;

namespace Cordon.Framework.Tests.Settings;

public sealed class BuildSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own empty
    /// folder and `Dispose` removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The file's folder doubles as the content folder for the loader, so a page that should be
    /// accepted has to be placed beside it or below it.
    /// </summary>
    private string Write(string json)
    {
        string path = Path.Combine(_folder, BuildSettingsFile.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_default_privacy_page_beside_the_file_becomes_a_file_address()
    {
        string page = Path.Combine(_folder, BuildSettingsFile.DefaultPrivacyPage);
        File.WriteAllText(page, "<p>nothing collected</p>");

        // The JSON leaves out the privacy field, which makes the loader fall back to the default
        // page name and look for it next to the settings file.
        var settings = BuildSettingsFile.Load(Write("""{ "AttributionToken": "abc123def456" }"""));

        Assert.Equal("abc123def456", settings.AttributionToken);
        Assert.Equal(new Uri(page).AbsoluteUri, settings.PrivacyPolicyUrl);
        Assert.StartsWith("file:", settings.PrivacyPolicyUrl, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://example.org/privacy")]
    [InlineData("http://example.org/privacy")]
    public void Web_addresses_are_kept(string address)
    {
        // In a `$$` raw string single braces are literal JSON and `{{address}}` is the
        // interpolation. The empty token is accepted here, although a short one such as "abc" is
        // refused for its length.
        var settings = BuildSettingsFile.Load(Write($$"""{ "AttributionToken": "", "PrivacyPolicyUrl": "{{address}}" }"""));

        Assert.Equal("", settings.AttributionToken);
        Assert.Equal(address, settings.PrivacyPolicyUrl);
    }

    /// <summary>
    /// Several rows break more than one rule, so they also fix which reason wins: `/usr/bin/id` has
    /// no .html ending, yet the reported reason must be the folder. The row with `settings.json`
    /// names the file just written, so it exists inside the folder and fails on its ending. Faults
    /// of the whole document, such as an array at the top or JSON that breaks off, carry an empty
    /// field name.
    /// </summary>
    [Theory]
    [InlineData("""{ "AttributionToken": "abc" }""", "AttributionToken", "12 characters")]
    [InlineData("""{ "AttributionToken": "ABC123DEF456" }""", "AttributionToken", "lowercase letters and digits")]
    [InlineData("""{ "AttributionToken": 12 }""", "AttributionToken", "must be a string")]
    [InlineData("""{ "PrivacyPolicyUrl": "ftp://example.org/p" }""", "PrivacyPolicyUrl", "not https, http or file")]
    [InlineData("""{ "PrivacyPolicyUrl": "missing.html" }""", "PrivacyPolicyUrl", "does not exist")]
    [InlineData("""{ "PrivacyPolicyUrl": "file:///usr/bin/id" }""", "PrivacyPolicyUrl", "outside the content folder")]
    [InlineData("""{ "PrivacyPolicyUrl": "/proc/self/exe" }""", "PrivacyPolicyUrl", "outside the content folder")]
    [InlineData("""{ "PrivacyPolicyUrl": "../../../../../usr/bin/id" }""", "PrivacyPolicyUrl", "outside the content folder")]
    [InlineData("""{ "PrivacyPolicyUrl": "settings.json" }""", "PrivacyPolicyUrl", "not an .html page")]
    [InlineData("""{ "PrivacyPolicyUrl": "https://example.org", "Extra": 1 }""", "Extra", "is not a field of the settings")]
    [InlineData("""[1, 2]""", "", "must be an object")]
    [InlineData("""{ "AttributionToken": """, "", "not valid JSON")]
    public void A_bad_file_is_refused_naming_file_field_and_reason(string json, string field, string reason)
    {
        string path = Write(json);

        var failure = Assert.Throws<ContentFileException>(() => BuildSettingsFile.Load(path));

        Assert.Equal(path, failure.File);
        Assert.Equal(field, failure.Field);
        Assert.Contains(reason, failure.Reason, StringComparison.Ordinal);
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        // Nothing creates this file, so the read itself fails, and the loader has to report that
        // as a `ContentFileException` instead of letting the I/O exception through.
        string path = Path.Combine(_folder, "none.json");

        var failure = Assert.Throws<ContentFileException>(() => BuildSettingsFile.Load(path));

        Assert.Contains("cannot be read", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("privacy.html", true)]
    [InlineData("pages/privacy.html", true)]
    [InlineData("INSIDE_URI", true)]
    [InlineData("file:///usr/bin/id", false)]
    [InlineData("/proc/self/exe", false)]
    [InlineData("launcher.desktop", false)]
    [InlineData("tool.exe", false)]
    [InlineData("../outside.html", false)]
    [InlineData("OUTSIDE_URI", false)]
    [InlineData("linked.html", false)]
    public void Local_privacy_pages_are_only_html_files_inside_the_content_folder(string address, bool allowed)
    {
        // The content folder sits one level below the temporary folder, which leaves room for a
        // real page outside it that is still cleaned up with the rest.
        string content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "pages"));
        // The .desktop and .exe files are created too, so their rows are refused for what they are
        // and not because they are missing.
        foreach (string name in new[] { "privacy.html", "pages/privacy.html", "launcher.desktop", "tool.exe" })
        {
            File.WriteAllText(Path.Combine(content, name), "<p>page</p>");
        }
        string outside = Path.Combine(_folder, "outside.html");
        File.WriteAllText(outside, "<p>elsewhere</p>");
        // The link has an .html name and lies inside the content folder, but its target does not.
        // Comparing the path text alone would accept it, so the loader has to look at where the
        // link leads.
        File.CreateSymbolicLink(Path.Combine(content, "linked.html"), "/usr/bin/id");
        // Attribute arguments must be constants, and the temporary folder is known just at run
        // time, so two marker words are swapped for real `file:` addresses here.
        address = address switch
        {
            "INSIDE_URI" => new Uri(Path.Combine(content, "pages/privacy.html")).AbsoluteUri,
            "OUTSIDE_URI" => new Uri(outside).AbsoluteUri,
            _ => address,
        };
        string path = Path.Combine(content, BuildSettingsFile.FileName);
        File.WriteAllText(path, $$"""{ "PrivacyPolicyUrl": "{{address}}" }""");

        if (allowed)
        {
            Assert.StartsWith("file:", BuildSettingsFile.Load(path).PrivacyPolicyUrl, StringComparison.Ordinal);
        }
        else
        {
            var failure = Assert.Throws<ContentFileException>(() => BuildSettingsFile.Load(path));
            Assert.Equal(BuildSettingsFile.PrivacyPolicyUrlField, failure.Field);
        }
    }
}
