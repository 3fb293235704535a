using Cordon.Engine.Diagnostics;
using Cordon.Engine.Sdk;

namespace Cordon.Engine.Tests.Sdk;

public sealed class EventJournalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-journal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Entries_are_json_lines_with_time_and_increasing_ids_that_continue_after_a_restart()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var journal = new EventJournal(_folder, log);
        journal.Append("app-events", "app_event", ("name", "level_start"), ("valueToSum", 3f), ("parameters", new Dictionary<string, object> { ["level"] = 3 }));
        journal.Append("haptics", "light_impact");

        var reopened = new EventJournal(_folder, log);
        reopened.Append("haptics", "light_impact");

        var entries = EventJournal.ReadFile(journal.FilePath!);
        Assert.Equal([1L, 2L, 3L], entries.Select(e => e.GetProperty("id").GetInt64()));
        Assert.Equal("level_start", entries[0].GetProperty("name").GetString());
        Assert.Equal(3, entries[0].GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.True(DateTime.TryParse(entries[0].GetProperty("time").GetString(), out _));
        Assert.Equal(3, sink.TextsAt(LogLevel.Message).Count());
    }

    [Fact]
    public void A_torn_last_line_is_skipped_and_dropped_never_fatal()
    {
        string path = Path.Combine(_folder, EventJournal.FileName);
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"id\":7,\"sdk\":\"x\",\"event\":\"e\"}\n{\"time\":\"2026-01-0");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var journal = new EventJournal(_folder, log);
        journal.Append("x", "after");

        var entries = EventJournal.ReadFile(path);
        Assert.Equal([7L, 8L], entries.Select(e => e.GetProperty("id").GetInt64()));
        Assert.Single(sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void The_file_stays_under_its_cap_by_dropping_the_oldest_lines()
    {
        var journal = new EventJournal(_folder, new Log(), maxBytes: 4096);
        for (int i = 0; i < 500; i++)
        {
            journal.Append("x", "e", ("i", i));
        }
        Assert.True(new FileInfo(journal.FilePath!).Length <= 4096);
        var entries = EventJournal.ReadFile(journal.FilePath!);
        Assert.Equal(499, entries[^1].GetProperty("i").GetInt32());
        Assert.True(entries[0].GetProperty("i").GetInt32() > 0);
    }
}
