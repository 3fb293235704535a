using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Cordon.Engine.Storage;

namespace Cordon.App.Reports;

/// <summary>
/// Writes "crash-TIMESTAMP.log" into the data folder for a failure nothing handled: the version, the system, the
/// failure with its stack and the last lines of the run's log. At most <see cref="Kept"/> reports are kept, the
/// oldest removed first.
/// </summary>
public static class CrashReport
{
    /// <summary>Reports kept in the data folder, the new one included.</summary>
    public const int Kept = 10;

    private const string Prefix = "crash-";
    private const string Extension = ".log";

    /// <summary>The report's text.</summary>
    public static string Text(Exception failure, IReadOnlyList<string> lastLines, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(failure);
        ArgumentNullException.ThrowIfNull(lastLines);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{BuildInfo.VersionLine} stopped on an error nothing handled");
        text.AppendLine(CultureInfo.InvariantCulture, $"time: {utcNow:yyyy-MM-dd HH:mm:ss.fff} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.RuntimeIdentifier}");
        text.AppendLine();
        text.AppendLine("error:");
        text.AppendLine(failure.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"last {lastLines.Count} lines of the log:");
        foreach (string line in lastLines)
        {
            text.AppendLine(line);
        }
        return text.ToString();
    }

    /// <summary>
    /// Writes the report into <paramref name="dataFolder"/> and removes the oldest beyond <see cref="Kept"/>.
    /// Returns the report's path.
    /// </summary>
    public static string Write(string dataFolder, Exception failure, IReadOnlyList<string> lastLines, DateTime utcNow)
    {
        Directory.CreateDirectory(dataFolder);
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataFolder, Prefix + stamp + Extension);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(dataFolder, $"{Prefix}{stamp}-{n}{Extension}");
        }
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(Text(failure, lastLines, utcNow)));
        RemoveOldest(dataFolder);
        return path;
    }

    /// <summary>The reports in <paramref name="dataFolder"/>, oldest first (their names sort by time).</summary>
    public static IReadOnlyList<string> List(string dataFolder) =>
        [.. Directory.EnumerateFiles(dataFolder, Prefix + "*" + Extension).Order(StringComparer.Ordinal)];

    private static void RemoveOldest(string dataFolder)
    {
        var reports = List(dataFolder);
        for (int i = 0; i < reports.Count - Kept; i++)
        {
            try
            {
                File.Delete(reports[i]);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                // An old report that cannot go stays; the new one is written.
            }
        }
    }
}
