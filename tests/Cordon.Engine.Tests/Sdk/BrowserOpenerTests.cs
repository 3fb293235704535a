using Cordon.Engine.Diagnostics;
using Cordon.Engine.Sdk;

namespace Cordon.Engine.Tests.Sdk;

public sealed class BrowserOpenerTests
{
    private sealed class RecordingLauncher : IBrowserLauncher
    {
        public List<string> Launched { get; } = [];

        public void Launch(string address) => Launched.Add(address);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("EXISTING", true)]
    [InlineData("file:///no/such/file.html", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("privacy.html", false)]
    [InlineData("", false)]
    public void Only_web_addresses_and_existing_local_files_are_opened(string address, bool opened)
    {
        string existing = Path.GetTempFileName();
        try
        {
            if (address == "EXISTING")
            {
                address = new Uri(existing).AbsoluteUri;
            }
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var launcher = new RecordingLauncher();
            var opener = new BrowserOpener(log, new EventJournal(null, log), launcher);

            Assert.Equal(opened, opener.Open(address));
            Assert.Equal(opened ? 1 : 0, launcher.Launched.Count);
            Assert.Equal(opened ? 0 : 1, sink.TextsAt(LogLevel.Warning).Count());
        }
        finally
        {
            File.Delete(existing);
        }
    }
}
