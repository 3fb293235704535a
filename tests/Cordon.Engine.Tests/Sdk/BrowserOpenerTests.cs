/*
 * Checks which addresses BrowserOpener passes to its launcher and which it refuses. The
 * constructor lays out real files, folders and links under a temporary root, and xUnit builds a
 * new instance for each case, so cases share nothing on disk. Each test expands the placeholders
 * in its address with Fill, calls Open, then looks at what the recording launcher received. The
 * first two also read the warnings caught in memory.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Sdk;

namespace Cordon.Engine.Tests.Sdk;

public sealed class BrowserOpenerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cordon-opener-").FullName;

    public BrowserOpenerTests()
    {
        // The content folder with its page, a launcher and a page under a folder; beside it a page outside.
        Content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(Content, "pages"));
        File.WriteAllText(Path.Combine(Content, "privacy.html"), "<p>nothing collected</p>");
        // The upper-case extension checks that the .html test ignores case.
        File.WriteAllText(Path.Combine(Content, "PRIVACY2.HTML"), "<p>shouting</p>");
        File.WriteAllText(Path.Combine(Content, "pages", "terms.html"), "<p>terms</p>");
        File.WriteAllText(Path.Combine(Content, "run.desktop"), "[Desktop Entry]\nExec=id\n");
        File.WriteAllText(Path.Combine(_root, "outside.html"), "<p>outside</p>");
        // The name ends in .html and lies in the content folder, so only following the link shows
        // that it leads elsewhere.
        File.CreateSymbolicLink(Path.Combine(Content, "linked.html"), "/usr/bin/id");
        // This link stays inside the folder and ends at a page, so it is accepted, and it is
        // opened under its own name rather than its target's.
        File.CreateSymbolicLink(Path.Combine(Content, "inside-link.html"), Path.Combine(Content, "privacy.html"));
        // A folder with a page's name passes a check on the extension alone, so the kind of entry
        // has to be looked at too.
        Directory.CreateDirectory(Path.Combine(Content, "folder.html"));
    }

    private string Content { get; }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Keeps the addresses in call order instead of starting a browser, so a test can compare
    /// exactly what would have been opened.
    /// </summary>
    private sealed class RecordingLauncher : IBrowserLauncher
    {
        public List<string> Launched { get; } = [];

        public void Launch(string address) => Launched.Add(address);
    }

    // Addresses: CONTENT stands for the content folder's path, ROOT for the folder around it.
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/privacy?lang=en#top", "http://example.org/privacy?lang=en#top")]
    [InlineData("privacy.html", "file://CONTENT/privacy.html")]
    [InlineData("pages/terms.html", "file://CONTENT/pages/terms.html")]
    [InlineData("PRIVACY2.HTML", "file://CONTENT/PRIVACY2.HTML")]
    [InlineData("file://CONTENT/privacy.html", "file://CONTENT/privacy.html")]
    [InlineData("CONTENT/privacy.html", "file://CONTENT/privacy.html")]
    [InlineData("inside-link.html", "file://CONTENT/inside-link.html")]
    public void Web_addresses_and_pages_inside_the_content_folder_are_opened(string address, string opened)
    {
        var (opener, launcher, warnings) = Opener();

        Assert.True(opener.Open(Fill(address), Content));

        // Comparing the whole list also proves that a single launch took place. Relative and
        // absolute paths arrive as file addresses, while web addresses arrive unchanged, query and
        // fragment included.
        Assert.Equal([Fill(opened)], launcher.Launched);
        Assert.Empty(warnings.TextsAt(LogLevel.Warning));
    }

    [Theory]
    [InlineData("file:///usr/bin/id", "outside the content folder")]
    [InlineData("/usr/bin/id", "outside the content folder")]
    [InlineData("/proc/self/exe", "outside the content folder")]
    [InlineData("../../../../usr/bin/id", "outside the content folder")]
    [InlineData("../outside.html", "outside the content folder")]
    [InlineData("file://ROOT/outside.html", "outside the content folder")]
    [InlineData("run.desktop", "not an .html page")]
    [InlineData("file://CONTENT/run.desktop", "not an .html page")]
    [InlineData("linked.html", "is a link to '/usr/bin/id'")]
    [InlineData("folder.html", "a directory")]
    [InlineData("missing.html", "does not exist")]
    [InlineData("file://server/share/privacy.html", "a file on this machine")]
    [InlineData("javascript:alert(1)", "the scheme 'javascript'")]
    [InlineData("ftp://example.org/x", "the scheme 'ftp'")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    public void Everything_else_is_refused_with_a_reason_and_never_launched(string address, string reason)
    {
        var (opener, launcher, warnings) = Opener();

        Assert.False(opener.Open(Fill(address), Content));

        Assert.Empty(launcher.Launched);
        // Exactly one warning may be logged per refusal, and it has to carry the reason.
        Assert.Contains(reason, Assert.Single(warnings.TextsAt(LogLevel.Warning)));
        // Check gives the same reason as its return value, without going through the launcher.
        Assert.Contains(reason, BrowserOpener.Check(Fill(address), Content, out _));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("privacy.html", false)]
    [InlineData("file://CONTENT/privacy.html", false)]
    public void Without_a_content_folder_only_web_addresses_are_opened(string address, bool opened)
    {
        var (opener, launcher, _) = Opener();

        // With no folder argument there is nothing to contain a local page, so even one that
        // exists is refused.
        Assert.Equal(opened, opener.Open(Fill(address)));
        Assert.Equal(opened ? 1 : 0, launcher.Launched.Count);
    }

    /// <summary>
    /// Matching is case-sensitive, so ordinary lower-case words such as "content" in an address are
    /// left alone.
    /// </summary>
    private string Fill(string address) => address.Replace("CONTENT", Content, StringComparison.Ordinal).Replace("ROOT", _root, StringComparison.Ordinal);

    private static (BrowserOpener Opener, RecordingLauncher Launcher, MemoryLogSink Warnings) Opener()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var launcher = new RecordingLauncher();
        // The journal gets no folder but shares the log, so a warning from it would land in the
        // same sink and be counted by the tests.
        return (new BrowserOpener(log, new EventJournal(null, log), launcher), launcher, sink);
    }
}
