/*
 * Checks the event journal, a file of JSON lines that numbers its entries and continues the
 * numbering when opened again. Most tests prepare the journal's path in a private temporary
 * folder, construct an EventJournal over it, append an entry and read the file back with ReadFile.
 * Construction is where existing content is examined, so damaged, oversized or non-regular files
 * must be in place before it. A memory sink on the log shows what was reported.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Sdk;
using Cordon.Engine.Storage;
using Cordon.Tests.Shared;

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
        // The extra pairs become fields beside id and time, and the dictionary becomes a nested
        // object, as the reads below rely on.
        journal.Append("app-events", "app_event", ("name", "level_start"), ("valueToSum", 3f), ("parameters", new Dictionary<string, object> { ["level"] = 3 }));
        journal.Append("haptics", "light_impact");

        // A second journal over the same folder plays the restart: it has to find id 2 in the file
        // to give its first entry 3.
        var reopened = new EventJournal(_folder, log);
        reopened.Append("haptics", "light_impact");

        var entries = EventJournal.ReadFile(journal.FilePath!);
        Assert.Equal([1L, 2L, 3L], entries.Select(e => e.GetProperty("id").GetInt64()));
        Assert.Equal("level_start", entries[0].GetProperty("name").GetString());
        Assert.Equal(3, entries[0].GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.True(DateTime.TryParse(entries[0].GetProperty("time").GetString(), out _));
        // Each of the three appends is also logged once at message level, by either journal, since
        // both share the log.
        Assert.Equal(3, sink.TextsAt(LogLevel.Message).Count());
    }

    [Fact]
    public void A_torn_last_line_is_skipped_and_dropped_never_fatal()
    {
        string path = Path.Combine(_folder, EventJournal.FileName);
        // One whole entry with id 7, then a line cut off in the middle with no line end, as an
        // interrupted write leaves it.
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"id\":7,\"sdk\":\"x\",\"event\":\"e\"}\n{\"time\":\"2026-01-0");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var journal = new EventJournal(_folder, log);
        journal.Append("x", "after");

        var entries = EventJournal.ReadFile(path);
        // The new entry follows 7 with 8 and is readable, so it was not glued to the torn text.
        Assert.Equal([7L, 8L], entries.Select(e => e.GetProperty("id").GetInt64()));
        Assert.Single(sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void The_file_stays_under_its_cap_by_dropping_the_oldest_lines()
    {
        var journal = new EventJournal(_folder, new Log(), maxBytes: 4096);
        for (int i = 0; i < 500; i++)
        {
            // Five hundred entries of dozens of bytes each far exceed 4096 bytes, so lines must be
            // dropped along the way.
            journal.Append("x", "e", ("i", i));
        }
        Assert.True(new FileInfo(journal.FilePath!).Length <= 4096);
        var entries = EventJournal.ReadFile(journal.FilePath!);
        // The newest entry survives, and the first one left is no longer number 0, so dropping
        // happens at the front.
        Assert.Equal(499, entries[^1].GetProperty("i").GetInt32());
        Assert.True(entries[0].GetProperty("i").GetInt32() > 0);
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.DeviceLink)]
    [InlineData(SpecialFiles.Folder)]
    public void Something_other_than_a_regular_file_is_moved_aside_and_a_new_journal_starts(string kind)
    {
        string path = Path.Combine(_folder, EventJournal.FileName);
        SpecialFiles.Make(kind, path);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // Opening a named pipe for reading can block until a writer appears, so the time limit
        // turns a hang into a failure.
        var journal = SpecialFiles.WithinTenSeconds(() => new EventJournal(_folder, log));
        journal.Append("x", "e");

        var warning = Assert.Single(sink.TextsAt(LogLevel.Warning));
        Assert.Contains("not a regular file", warning);
        // The path itself must now hold a regular file, with numbering starting again at 1.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(path));
        Assert.Equal([1L], EventJournal.ReadFile(path).Select(e => e.GetProperty("id").GetInt64()));
    }

    // The journal's cap, and the length of a file with no line end (sparse: it costs no disk).
    [Theory]
    [InlineData(4096L, 64L * 1024 + 1)]
    [InlineData(EventJournal.DefaultMaxBytes, 1_200_000_000L)]
    public void A_journal_over_the_read_limit_is_moved_aside_unread(long maxBytes, long length)
    {
        string path = Path.Combine(_folder, EventJournal.FileName);
        using (var stream = File.Create(path))
        {
            // Sets the length without writing data.
            stream.SetLength(length);
        }
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // The counter covers this thread only, so other tests running in parallel do not disturb
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var journal = new EventJournal(_folder, log, maxBytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        journal.Append("x", "e");

        Assert.True(length > journal.ReadLimit);
        // Loading even the smaller file, 65,537 bytes, into one array would break this bound of
        // 65,536.
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.Contains("bytes long", Assert.Single(sink.TextsAt(LogLevel.Warning)));
        Assert.Equal([1L], EventJournal.ReadFile(path).Select(e => e.GetProperty("id").GetInt64()));
        // The file set aside keeps its full length, so nothing was cut from it.
        Assert.Equal(length, new FileInfo(Assert.Single(Directory.GetFiles(_folder, "*.damaged-*"))).Length);
    }

    // The largest id in the file, and the id the next entry gets.
    [Theory]
    [InlineData(long.MaxValue, 1L)]
    [InlineData(EventJournal.IdLimit, 1L)]
    [InlineData(EventJournal.IdLimit - 1, 1L)]
    [InlineData(EventJournal.IdLimit - 2, EventJournal.IdLimit - 1)]
    public void Ids_never_wrap(long largest, long next)
    {
        string path = Path.Combine(_folder, EventJournal.FileName);
        File.WriteAllText(path, $"{{\"time\":\"2026-01-01T00:00:00.000Z\",\"id\":{largest},\"sdk\":\"x\",\"event\":\"e\"}}\n");

        var journal = new EventJournal(_folder, new Log());
        journal.Append("x", "after");

        var ids = EventJournal.ReadFile(path).Select(e => e.GetProperty("id").GetInt64()).ToList();
        Assert.Equal(next, ids[^1]);
        // An overflow past long.MaxValue would show up here as a negative id.
        Assert.All(ids, id => Assert.True(id > 0));
    }
}
