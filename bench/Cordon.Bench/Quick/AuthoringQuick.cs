using _Project.Scripts;
using _Project.Scripts.Levels;

namespace Cordon.Bench.Quick;

/// <summary>
/// The level checker over the shipped content as an author runs it: every file read and checked, every level proved
/// by its solution with the delays and the margin search (levels side by side on the machine's cores). Median of
/// three runs after one warm-up run, and beside it the file checks alone.
/// </summary>
public sealed class AuthoringQuick : IQuickMeasure
{
    public string Area => "authoring";

    public void Run(MetricSink sink)
    {
        string folder = GameContent.DefaultContentFolder;
        int code = LevelChecker.CheckAll(folder, TextWriter.Null);
        double check = Measure.MedianNanoseconds(() => LevelChecker.CheckAll(folder, TextWriter.Null), samples: 3, callsPerSample: 1);
        double files = Measure.MedianNanoseconds(() => ContentFolder.Read(folder), samples: 5, callsPerSample: 3);
        sink.Report("authoring.check_levels_s", check / 1e9, "s");
        sink.Report("authoring.content_files_read_ms", files / 1e6, "ms");
        sink.Report("authoring.levels", ContentFolder.Read(folder).Levels.Count, "levels");
        sink.Report("authoring.check_exit_code", code, "code");
    }
}
