namespace Cordon.App.Reports;

/// <summary>
/// Turns a failure nothing handled, on the main thread or any other, into a crash report in the data folder and
/// one line on the error output naming it. Failures the engine catches (a failing hook or subscriber) are log
/// lines and never reach it.
/// </summary>
public sealed class CrashGuard : IDisposable
{
    /// <summary>The exit code of a run that stopped on such a failure.</summary>
    public const int ExitCode = 3;

    private readonly TextWriter _error;
    private readonly Func<DateTime> _clock;
    private readonly Lock _lock = new();
    private bool _reported;

    public CrashGuard(TextWriter error, Func<DateTime> clock)
    {
        _error = error;
        _clock = clock;
        Log = RunLog.InMemory(clock);
    }

    /// <summary>This run's log: in memory until <see cref="Open"/> gives it its file.</summary>
    public RunLog Log { get; private set; }

    /// <summary>Where reports go; until the program has prepared its folder, the default data folder.</summary>
    public string? DataFolder { get; private set; }

    /// <summary>Starts this run's log file in <paramref name="dataFolder"/>, keeping the lines logged so far.</summary>
    public void Open(string dataFolder, string firstLine)
    {
        var earlier = Log.LastLines();
        DataFolder = dataFolder;
        Log.Dispose();
        Log = RunLog.Open(dataFolder, _clock, out string problem);
        Log.Line(firstLine);
        foreach (string line in earlier)
        {
            Log.Line(line);
        }
        if (problem.Length > 0)
        {
            _error.WriteLine($"cordon: {problem}");
        }
    }

    /// <summary>Writes the report and the line naming it; returns <see cref="ExitCode"/>.</summary>
    public int Report(Exception failure)
    {
        lock (_lock)
        {
            if (_reported)
            {
                return ExitCode;
            }
            _reported = true;
            Log.Line("error: " + failure);
            string? folder = DataFolder ?? App.DataFolder.Resolve(null, Environment.GetEnvironmentVariable, App.DataFolder.CurrentSystem, out _);
            if (folder is not null)
            {
                try
                {
                    string path = CrashReport.Write(folder, failure, Log.LastLines(), _clock());
                    _error.WriteLine($"cordon: stopped on an unexpected error; the report is in '{path}'");
                    _error.Flush();
                    return ExitCode;
                }
                catch (Exception writing) when (writing is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    _error.WriteLine($"cordon: stopped on an unexpected error, and its report could not be written in '{folder}' ({writing.Message}):");
                }
            }
            else
            {
                _error.WriteLine("cordon: stopped on an unexpected error (no data folder for its report):");
            }
            _error.WriteLine(failure);
            _error.Flush();
            return ExitCode;
        }
    }

    /// <summary>Reports failures thrown on other threads too, before the runtime ends the process.</summary>
    public void WatchOtherThreads() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"a thread stopped on {e.ExceptionObject}"));

    public void Dispose() => Log.Dispose();
}
