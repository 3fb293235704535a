/*
 * Checks crash reports and run logs in two ways: by running the program with a fault chosen
 * through the TestFault.Variable environment variable, and by calling CrashReport and RunLog
 * directly with a fixed time. Each test has its own temporary folder, which is also the program's
 * data folder, so CrashReport.List sees only that test's reports. The fault values cover a failure
 * at the start, one in a frame and one in a hook; the first two must end in a report, the third
 * only in log lines. AssertOneReportNamedOnOneLine holds the checks the two crashing runs share.
 */
using Cordon.App;
using Cordon.App.Reports;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>The crash report of a failure nothing handled, and the run logs kept beside it.</summary>
[Collection(AppCollection.Name)]
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// A fixed UTC time makes the stamps in the expected texts known in advance: 12:00:00.000 in
    /// the log and the full date in the report.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_failure_at_the_start_writes_a_report_and_one_line_naming_it()
    {
        var result = AppProcess.Run(["--data-dir", _folder], needsDisplay: false,
            new Dictionary<string, string?> { [TestFault.Variable] = "start" });

        Assert.Equal(CrashGuard.ExitCode, result.ExitCode);
        string report = AssertOneReportNamedOnOneLine(result.Error);
        Assert.Contains("InvalidOperationException: a fault asked for by CORDON_TEST_FAULT=start", report, StringComparison.Ordinal);
        Assert.Contains("arguments: --data-dir", report, StringComparison.Ordinal);
        // The run log lies beside the report and must already hold the version line although the
        // program failed at its start.
        Assert.Contains("cordon " + BuildInfo.Version, File.ReadAllText(Path.Combine(_folder, RunLog.FileName)), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_failure_inside_the_frame_loop_writes_a_report_with_the_frame_loop_on_its_stack()
    {
        // The fault is set for frame 20 of 200, so the run cannot reach its normal end before it.
        var result = AppProcess.Run(["--data-dir", _folder, "--frames", "200"], needsDisplay: true,
            new Dictionary<string, string?> { [TestFault.Variable] = "frame:20" });

        Assert.True(result.ExitCode == CrashGuard.ExitCode, $"exit {result.ExitCode}: {result.Error}");
        string report = AssertOneReportNamedOnOneLine(result.Error);
        Assert.Contains("CORDON_TEST_FAULT=frame:20", report, StringComparison.Ordinal);
        // The loop's method in the report shows that the stack was recorded with the failure and
        // reaches down to the loop.
        Assert.Contains("GameWindow.Run", report, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_failing_frame_hook_the_engine_catches_stays_a_log_line_and_writes_no_report()
    {
        var result = AppProcess.Run(["--data-dir", _folder, "--frames", "40"], needsDisplay: true,
            new Dictionary<string, string?> { [TestFault.Variable] = "hook:10" });

        // Exit code 0 with the fault at 10 and 40 frames asked for: a failing hook must not end
        // the run as a failing frame does.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Empty(CrashReport.List(_folder));
        string log = File.ReadAllText(Path.Combine(_folder, RunLog.FileName));
        Assert.Contains("error: System.InvalidOperationException: a fault asked for by CORDON_TEST_FAULT=hook", log, StringComparison.Ordinal);
        // The failure must reach both the log file and the error output, since no report will tell
        // of it.
        Assert.Contains("a fault asked for by CORDON_TEST_FAULT=hook", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The values are an unknown word, a frame number of zero, one that is not a number and a
    /// negative one. They end with 2, not CrashGuard.ExitCode, and leave no report.
    /// </summary>
    [Theory]
    [InlineData("sometimes")]
    [InlineData("frame:0")]
    [InlineData("frame:x")]
    [InlineData("hook:-1")]
    public void An_unknown_fault_is_refused_like_a_bad_argument(string value)
    {
        var result = AppProcess.Run(["--data-dir", _folder], needsDisplay: false,
            new Dictionary<string, string?> { [TestFault.Variable] = value });

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(TestFault.Variable, result.Error, StringComparison.Ordinal);
        Assert.Empty(CrashReport.List(_folder));
    }

    [Fact]
    public void A_report_holds_the_version_the_system_the_failure_with_its_stack_and_the_last_log_lines()
    {
        Exception failure;
        try
        {
            // The exception is really thrown because .NET fills in the stack trace only on a
            // throw; one that was merely constructed would lack this method's name, which is
            // looked for below.
            throw new FormatException("a broken frame");
        }
        catch (FormatException thrown)
        {
            failure = thrown;
        }

        string text = CrashReport.Text(failure, ["12:00:00.000 loaded level 3", "12:00:01.000 warning: slow frame"], Noon);

        Assert.StartsWith(BuildInfo.VersionLine, text, StringComparison.Ordinal);
        Assert.Contains("time: 2026-12-24 12:00:00.000 UTC", text, StringComparison.Ordinal);
        Assert.Contains("system: ", text, StringComparison.Ordinal);
        Assert.Contains("System.FormatException: a broken frame", text, StringComparison.Ordinal);
        Assert.Contains(nameof(A_report_holds_the_version_the_system_the_failure_with_its_stack_and_the_last_log_lines), text, StringComparison.Ordinal);
        // The log lines close the report, in the order given and each with its line end, so
        // nothing may be written after them.
        Assert.EndsWith("12:00:00.000 loaded level 3" + Environment.NewLine + "12:00:01.000 warning: slow frame" + Environment.NewLine, text, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_last_ten_reports_are_kept()
    {
        var written = new List<string>();
        for (int i = 0; i < 13; i++)
        {
            // Each report is one second later than the one before, which gives the thirteen a
            // clear order of age.
            written.Add(CrashReport.Write(_folder, new InvalidOperationException($"failure {i}"), [], Noon.AddSeconds(i)));
        }

        // Thirteen written less ten kept leaves out failures 0 to 2. The comparison is ordered, so
        // List must return the oldest first, with the same paths Write returned.
        Assert.Equal(written.Skip(3), CrashReport.List(_folder));
        Assert.Contains("failure 12", File.ReadAllText(written[^1]), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_reports_in_the_same_millisecond_both_stay()
    {
        string first = CrashReport.Write(_folder, new InvalidOperationException("one"), [], Noon);
        // The same folder and time as the first, so the time alone cannot make the file name
        // unique.
        string second = CrashReport.Write(_folder, new InvalidOperationException("two"), [], Noon);

        Assert.NotEqual(first, second);
        Assert.Equal(2, CrashReport.List(_folder).Count);
    }

    [Fact]
    public void The_run_log_keeps_the_last_four_runs_newest_as_cordon_log()
    {
        for (int run = 1; run <= 6; run++)
        {
            // The using closes each log at the end of its pass, before the next Open moves the
            // older runs along.
            using var log = RunLog.Open(_folder, () => Noon, out string problem);
            Assert.Equal("", problem);
            log.Line($"run {run}");
        }

        // Age 0 is the newest run, so after six runs ages 0 to 3 hold runs 6, 5, 4 and 3.
        var kept = Enumerable.Range(0, RunLog.KeptRuns).Select(age => File.ReadAllText(Path.Combine(_folder, RunLog.NameOf(age)))).ToList();
        Assert.Equal(["12:00:00.000 run 6\n", "12:00:00.000 run 5\n", "12:00:00.000 run 4\n", "12:00:00.000 run 3\n"], kept);
        // Ages count from 0, so the first age past the kept ones is KeptRuns itself.
        Assert.False(File.Exists(Path.Combine(_folder, RunLog.NameOf(RunLog.KeptRuns))));
    }

    [Fact]
    public void A_long_run_stops_its_log_at_the_limit_with_a_note_and_keeps_its_last_lines_in_memory()
    {
        using var log = RunLog.Open(_folder, () => Noon, out _);
        string line = new('x', 1000);
        // A line takes about 1,018 bytes with its stamp and number, so 400 of them come to some
        // 407,000. That is well over MaxBytes, which the last assertion and the four kept runs
        // hold to 262,144 at most.
        for (int i = 0; i < 400; i++)
        {
            log.Line($"{i} {line}");
        }

        var file = new FileInfo(Path.Combine(_folder, RunLog.FileName));
        // The 2,000 bytes of slack leave room for a line of about 1,018 bytes that no longer
        // fitted.
        Assert.InRange(file.Length, RunLog.MaxBytes - 2000, RunLog.MaxBytes);
        Assert.Contains("left out", File.ReadLines(file.FullName).Last(), StringComparison.Ordinal);
        Assert.Equal(RunLog.RecentLines, log.LastLines().Count);
        // The lines in memory go on after the file has stopped: the newest is number 399, the last
        // one written.
        Assert.StartsWith("12:00:00.000 399 ", log.LastLines()[^1], StringComparison.Ordinal);
        // The limit on one file times the number of kept runs bounds the whole log to 1 MiB.
        Assert.True(RunLog.MaxBytes * RunLog.KeptRuns <= 1024 * 1024);
    }

    /// <summary>The error output is one line naming the report; returns the report's text.</summary>
    private string AssertOneReportNamedOnOneLine(string error)
    {
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var reports = CrashReport.List(_folder);
        Assert.Single(reports);
        // Other lines may stand in the output, but exactly one may contain "crash-", and it must
        // give the report's full path. Stack lines belong in the report, so none may appear here.
        string named = Assert.Single(lines, l => l.Contains("crash-", StringComparison.Ordinal));
        Assert.Contains(reports[0], named, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
        return File.ReadAllText(reports[0]);
    }
}
