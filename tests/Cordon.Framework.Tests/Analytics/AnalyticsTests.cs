/*
 * Checks how AnalyticsHandler passes level reports on to its providers, and what the two concrete
 * providers write. Handler tests swap in two Recorders that share one list, so the list shows both
 * who was called and in what order. Provider tests need no scene: they put an SDK on top of an
 * EventJournal, call the provider and parse the journal's Recent lines as JSON.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Sdk;
using Cordon.Framework.Tests.Levels;
using Template.Scripts.Analytics;

namespace Cordon.Framework.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>Writes each call as "name:provider:value" into a shared list.</summary>
    private sealed class Recorder(string name, List<string> calls, bool throws = false) : IAnalytics
    {
        public void CustomEvent(string id) => Add("custom", id);

        public void LevelStart(int index) => Add("start", index);

        public void LevelFinish(int index) => Add("finish", index);

        public void FailLevel(int level) => Add("fail", level);

        public void Restart(int level) => Add("restart", level);

        private void Add(string what, object value)
        {
            // Recorded before the throw, so a failing provider still leaves its entry in the list.
            calls.Add($"{what}:{name}:{value}");
            if (throws)
            {
                throw new InvalidOperationException("provider down");
            }
        }
    }

    /// <summary>
    /// Loads scene 1 and replaces the providers of the handler found there with "a" and then "b".
    /// Only "a" can be told to throw, so "b" shows whether the handler goes on after a failure.
    /// </summary>
    private static (FlowFixture Fixture, AnalyticsHandler Handler, List<string> Calls) Handler(bool firstThrows = false)
    {
        var fixture = FlowFixture.Create(2);
        fixture.Load(1);
        var handler = fixture.Scene.FindFirst<AnalyticsHandler>()!;
        var calls = new List<string>();
        handler.UseProviders(new Recorder("a", calls, firstThrows), new Recorder("b", calls));
        return (fixture, handler, calls);
    }

    /// <summary>
    /// A fail that directly follows another fail is dropped, and a start, finish or restart lets
    /// the next one through. In "fail restart fail fail" the first and third steps are reported and
    /// the last is dropped, which gives 2.
    /// </summary>
    [Theory]
    [InlineData("fail fail", 1)]
    [InlineData("fail fail fail", 1)]
    [InlineData("fail start fail", 2)]
    [InlineData("fail finish fail", 2)]
    [InlineData("fail restart fail", 2)]
    [InlineData("fail restart fail fail", 2)]
    public void A_fail_report_goes_out_once_until_another_report(string sequence, int fails)
    {
        var (_, handler, calls) = Handler();
        foreach (string step in sequence.Split(' '))
        {
            switch (step)
            {
                case "fail": handler.LevelFail(3); break;
                case "start": handler.LevelStart(3); break;
                case "finish": handler.LevelFinish(3); break;
                case "restart": handler.Restart(3); break;
            }
        }

        Assert.Equal(fails, calls.Count(c => c == "fail:a:3"));
        Assert.Equal(fails, calls.Count(c => c == "fail:b:3"));
    }

    [Fact]
    public void Every_report_reaches_the_providers_in_list_order_with_the_number_unchanged_and_custom_events_go_nowhere()
    {
        var (_, handler, calls) = Handler();
        handler.LevelStart(1);
        handler.LevelFinish(2);
        handler.LevelFail(3);
        handler.Restart(4);
        // The expected list has no entry for this call: the handler doesn't pass custom events on,
        // although IAnalytics has a method for them.
        handler.CustomEvent("x");

        Assert.Equal(["start:a:1", "start:b:1", "finish:a:2", "finish:b:2", "fail:a:3", "fail:b:3", "restart:a:4", "restart:b:4"], calls);
    }

    [Fact]
    public void A_failing_provider_is_logged_and_the_next_one_still_reports()
    {
        var (fixture, handler, calls) = Handler(firstThrows: true);
        handler.LevelStart(5);

        // The entry of "a" is present because the Recorder writes before it throws; the entry of
        // "b" shows that the exception didn't end the report.
        Assert.Equal(["start:a:5", "start:b:5"], calls);
        Assert.Contains(fixture.Errors, e => e.Contains("provider down", StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_handler_reports_to_the_progression_sdk_and_a_new_scene_brings_a_fresh_fail_guard()
    {
        var fixture = FlowFixture.Create(2);
        fixture.Load(1);
        var first = fixture.Scene.FindFirst<AnalyticsHandler>()!;
        Assert.IsType<ProgressionAnalyticsProvider>(Assert.Single(first.Providers));
        first.LevelFail(7);
        // Dropped by this handler's guard, so it adds nothing to the count below.
        first.LevelFail(7);

        // The reloaded scene has a new handler whose guard hasn't seen a fail, so the same level
        // is reported once more: one report from each scene makes 2.
        fixture.Load(1);
        fixture.Scene.FindFirst<AnalyticsHandler>()!.LevelFail(7);

        Assert.Equal(2, fixture.Progressions().Count(p => p == (3, "0007")));
    }

    /// <summary>
    /// Zeros are added on the left up to four digits and longer numbers aren't cut: 7 becomes
    /// "0007", while 12345 keeps its five digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0000")]
    [InlineData(7, "0007")]
    [InlineData(123, "0123")]
    [InlineData(9999, "9999")]
    [InlineData(12345, "12345")]
    public void Levels_are_written_with_at_least_four_digits(int level, string expected) =>
        Assert.Equal(expected, ProgressionAnalyticsProvider.FormatLevel(level));

    [Fact]
    public void Progression_statuses_start_complete_fail_and_restart_as_undefined_and_design_events_by_name()
    {
        var journal = new EventJournal(null, new Log());
        var provider = new ProgressionAnalyticsProvider(new ProgressionAnalyticsSdk(journal));
        provider.LevelStart(7);
        provider.LevelFinish(7);
        provider.FailLevel(7);
        provider.Restart(12345);
        provider.CustomEvent("shop_open");

        // Whether an "initialize" entry exists depends on whether another test has already made a
        // provider in this process, so it is filtered out to keep the result independent of test
        // order.
        var entries = journal.Recent.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() != "initialize").ToList();
        // An entry with a status is a progression event, read by its status and progression01; the
        // design event has no status and is read by its name.
        Assert.Equal(
            ["progression Start 0007", "progression Complete 0007", "progression Fail 0007", "progression Undefined 12345", "design shop_open"],
            entries.Select(e => e.GetProperty("event").GetString() + " " + (e.TryGetProperty("status", out var s) ? s.GetString() + " " + e.GetProperty("progression01").GetString() : e.GetProperty("name").GetString())));
    }

    [Fact]
    public void The_progression_sdk_is_initialised_once_per_process_however_many_providers_are_made()
    {
        // Some provider of this process has run its constructor by now, whichever test came first.
        _ = new ProgressionAnalyticsProvider(new ProgressionAnalyticsSdk(new EventJournal(null, new Log())));
        Assert.True(ProgressionAnalyticsProvider.WasInit);

        // This SDK is made after the process-wide flag was set, so none of the 50 providers built
        // on it in parallel may initialise it, and its own count stays 0.
        var sdk = new ProgressionAnalyticsSdk(new EventJournal(null, new Log()));
        Parallel.For(0, 50, i => new ProgressionAnalyticsProvider(sdk).LevelStart(i));

        Assert.Equal(0, sdk.InitializeCount);
    }

    [Fact]
    public void App_event_provider_logs_spent_credits_then_the_level_event_with_the_same_parameters()
    {
        var journal = new EventJournal(null, new Log());
        var recording = new AppEventsSdk(journal);
        var provider = new TarselStudioProviderV2(recording);
        // Nothing in this test calls Initialize, so it must have been the provider's constructor.
        Assert.True(recording.IsInitialized);

        provider.LevelStart(3);
        provider.LevelFinish(4);
        provider.FailLevel(5);
        provider.Restart(6);
        provider.CustomEvent("coins");

        // Keeping only "app_event" entries leaves out the one that initialisation writes to the
        // same journal.
        var events = journal.Recent.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "app_event")
            .Select(e => (
                e.GetProperty("name").GetString(),
                e.GetProperty("valueToSum").GetSingle(),
                string.Join(",", e.GetProperty("parameters").EnumerateObject().Select(p => $"{p.Name}={p.Value}"))))
            .ToList();
        // A level report gives two events with the same parameters: spent credits with the value
        // 1, then the level event with the level as its value, so LevelStart(3) gives 1 and then
        // 3. A custom event gives only the first, with its id under "param" instead of "level".
        Assert.Equal(
        [
            ("fb_mobile_spent_credits", 1f, "level=3"), ("level_start", 3f, "level=3"),
            ("fb_mobile_spent_credits", 1f, "level=4"), ("level_finish", 4f, "level=4"),
            ("fb_mobile_spent_credits", 1f, "level=5"), ("level_fail", 5f, "level=5"),
            ("fb_mobile_spent_credits", 1f, "level=6"), ("level_restart", 6f, "level=6"),
            ("fb_mobile_spent_credits", 1f, "param=coins"),
        ], events);
    }

    [Fact]
    public void App_event_provider_leaves_an_initialised_sdk_as_it_is()
    {
        var journal = new EventJournal(null, new Log());
        var sdk = new AppEventsSdk(journal);
        sdk.Initialize();
        _ = new TarselStudioProviderV2(sdk);

        // The single entry comes from the explicit Initialize call; a second one would mean that
        // the constructor had initialised the SDK again.
        Assert.Single(journal.Recent);
    }
}
