namespace Cordon.Engine.Diagnostics;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    Message,
    Warning,
    Error,
}

/// <summary>Receives every entry written to a <see cref="Log"/>. Called under the log's lock.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The runtime's log. Thread-safe: the save container's worker writes to it as well as the main thread.
/// Entries written before any sink exists (the runtime's constructor reports a damaged preferences file before its
/// owner can add one) are held, up to <see cref="EarlyEntryLimit"/>, and handed to every sink added, so the terminal
/// and a log file alike begin with them.
/// </summary>
public sealed class Log
{
    /// <summary>Most entries held for the first sink; later ones before it are dropped.</summary>
    public const int EarlyEntryLimit = 64;

    private readonly Lock _lock = new();
    private ILogSink[] _sinks = [];
    private readonly List<(LogLevel Level, string Text)> _early = [];

    /// <summary>
    /// A log that writes warnings and errors to the process's standard error, for code that is handed no log (a
    /// save container opened outside a runtime). The one place the headless layers reach the terminal.
    /// </summary>
    public static Log StandardError()
    {
        var log = new Log();
#pragma warning disable RS0030 // The fallback log's only sink; everything else writes through a Log.
        log.AddSink(new TextLogSink(Console.Error, LogLevel.Warning));
#pragma warning restore RS0030
        return log;
    }

    /// <summary>Adds a sink that receives the entries written before the first sink, then every later entry.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_lock)
        {
            _sinks = [.. _sinks, sink];
            foreach (var (level, text) in _early)
            {
                sink.Write(level, text);
            }
        }
    }

    public void Message(string text) => Write(LogLevel.Message, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs a failure caught at a component boundary: the text is the failure's stack trace.</summary>
    public void Exception(Exception failure) => Write(LogLevel.Error, failure.ToString());

    /// <summary>
    /// Logs an error whose text is the failure's stack trace alone (not its message), as the framework reports a
    /// failing signal subscriber or wait callback. A failure that was never thrown has no trace; its type is logged then.
    /// </summary>
    public void StackTrace(Exception failure) =>
        Write(LogLevel.Error, string.IsNullOrEmpty(failure.StackTrace) ? failure.GetType().FullName ?? "exception" : failure.StackTrace);

    public void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            if (_sinks.Length == 0)
            {
                if (_early.Count < EarlyEntryLimit)
                {
                    _early.Add((level, text));
                }
                return;
            }
            foreach (var sink in _sinks)
            {
                sink.Write(level, text);
            }
        }
    }
}
