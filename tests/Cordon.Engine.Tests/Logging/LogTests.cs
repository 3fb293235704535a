/*
 * Checks what a log does with entries written before it has a sink: it holds a limited number and
 * hands them to sinks added later. MemoryLogSink serves as the readable receiver.
 */
using Cordon.Engine.Diagnostics;

namespace Cordon.Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void Entries_before_the_first_sink_reach_every_sink_added_then_later_ones_are_not_held()
    {
        var log = new Log();
        log.Warning("early");
        var terminal = new MemoryLogSink();
        log.AddSink(terminal);
        log.Message("later");
        // Added after "later" was written, so it misses that entry but still gets "early", which
        // stays held after the first sink took it.
        var file = new MemoryLogSink();
        log.AddSink(file);
        log.Error("last");

        Assert.Equal(["early"], terminal.TextsAt(LogLevel.Warning));
        Assert.Equal(["later"], terminal.TextsAt(LogLevel.Message));
        Assert.Equal(["early"], file.TextsAt(LogLevel.Warning));
        Assert.Empty(file.TextsAt(LogLevel.Message));
        Assert.Equal(["last"], file.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void A_log_without_sinks_holds_a_bounded_number_of_entries()
    {
        var log = new Log();
        for (int i = 0; i < Log.EarlyEntryLimit * 3; i++)
        {
            log.Message($"entry {i}");
        }
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // Out of three times the limit the oldest entries survive, in order, and the rest are
        // dropped.
        Assert.Equal(Enumerable.Range(0, Log.EarlyEntryLimit).Select(i => $"entry {i}"), sink.TextsAt(LogLevel.Message));
    }
}
