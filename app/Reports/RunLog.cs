using System.Text;
using Cordon.Engine.Diagnostics;

namespace Cordon.App.Reports;

/// <summary>
/// The log of the current run, "cordon.log" in the data folder. At the start the logs of earlier runs move down
/// (cordon.log to cordon.1.log and so on, the oldest dropped), so the last <see cref="KeptRuns"/> runs are kept.
/// Each run writes at most <see cref="MaxBytes"/>, so all of them together stay within 1 MB. The last lines are
/// also kept in memory for a crash report. A log that cannot be written leaves the game playing.
/// </summary>
public sealed class RunLog : ILogSink, IDisposable
{
    public const string FileName = "cordon.log";

    /// <summary>Runs whose logs are kept, this one included.</summary>
    public const int KeptRuns = 4;

    /// <summary>The most one run's log holds, in bytes of UTF-8 text.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>Lines kept in memory for a crash report.</summary>
    public const int RecentLines = 40;

    private readonly Lock _lock = new();
    private readonly Queue<string> _recent = new(RecentLines);
    private readonly Func<DateTime> _clock;
    private FileStream? _file;
    private long _written;
    private bool _full;

    private RunLog(string? path, FileStream? file, Func<DateTime> clock)
    {
        Path = path;
        _file = file;
        _clock = clock;
    }

    /// <summary>The file this run writes, or null when it could not be opened (the lines are kept in memory only).</summary>
    public string? Path { get; }

    /// <summary>
    /// Moves the earlier runs' logs down and opens a new "cordon.log" in <paramref name="dataFolder"/>. A folder
    /// that cannot be written gives a log in memory only; <paramref name="problem"/> then says why.
    /// </summary>
    public static RunLog Open(string dataFolder, Func<DateTime> clock, out string problem)
    {
        problem = "";
        string path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            Rotate(dataFolder);
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new RunLog(path, file, clock);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            problem = $"the run log '{path}' cannot be written: {failure.Message}";
            return new RunLog(null, null, clock);
        }
    }

    /// <summary>A log kept in memory only, for a run that has no data folder (yet).</summary>
    public static RunLog InMemory(Func<DateTime> clock) => new(null, null, clock);

    /// <summary>The name of the log of the run <paramref name="age"/> runs ago (0 is this one).</summary>
    public static string NameOf(int age) => age == 0 ? FileName : $"cordon.{age}.log";

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> LastLines()
    {
        lock (_lock)
        {
            return [.. _recent];
        }
    }

    public void Write(LogLevel level, string text)
    {
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        Line(prefix + text);
    }

    /// <summary>Writes one entry stamped with the time of day (UTC); an entry of several lines stays together.</summary>
    public void Line(string text)
    {
        string line = $"{_clock():HH:mm:ss.fff} {text}";
        lock (_lock)
        {
            if (_recent.Count == RecentLines)
            {
                _recent.Dequeue();
            }
            _recent.Enqueue(line);
            if (_file is null || _full)
            {
                return;
            }
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            const string Cut = "(the rest of this run's log is left out: it would pass the size limit)\n";
            try
            {
                if (_written + bytes.Length > MaxBytes - Cut.Length)
                {
                    _full = true;
                    bytes = Encoding.UTF8.GetBytes(Cut);
                }
                _file.Write(bytes);
                _file.Flush();
                _written += bytes.Length;
            }
            catch (IOException)
            {
                // A full disc or a vanished folder: the game plays on, the lines stay in memory.
                _full = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static void Rotate(string dataFolder)
    {
        string Name(int age) => System.IO.Path.Combine(dataFolder, NameOf(age));
        File.Delete(Name(KeptRuns - 1));
        for (int age = KeptRuns - 2; age >= 0; age--)
        {
            if (File.Exists(Name(age)))
            {
                File.Move(Name(age), Name(age + 1), overwrite: true);
            }
        }
    }
}
