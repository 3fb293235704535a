using Template.Scripts.Settings;

namespace Cordon.Framework.Tests.Settings;

public sealed class BuildSettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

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
        var settings = BuildSettingsFile.Load(Write($$"""{ "AttributionToken": "", "PrivacyPolicyUrl": "{{address}}" }"""));

        Assert.Equal("", settings.AttributionToken);
        Assert.Equal(address, settings.PrivacyPolicyUrl);
    }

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
    [InlineData("""{ "PrivacyPolicyUrl": "https://example.org", "Extra": 1 }""", "Extra", "is not a setting")]
    [InlineData("""[1, 2]""", "", "one JSON object")]
    [InlineData("""{ "AttributionToken": """, "", "not valid JSON")]
    public void A_bad_file_is_refused_naming_file_field_and_reason(string json, string field, string reason)
    {
        string path = Write(json);

        var failure = Assert.Throws<BuildSettingsException>(() => BuildSettingsFile.Load(path));

        Assert.Equal(path, failure.File);
        Assert.Equal(field, failure.Field);
        Assert.Contains(reason, failure.Reason, StringComparison.Ordinal);
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        string path = Path.Combine(_folder, "none.json");

        var failure = Assert.Throws<BuildSettingsException>(() => BuildSettingsFile.Load(path));

        Assert.Contains("cannot be read", failure.Message, StringComparison.Ordinal);
    }
}
