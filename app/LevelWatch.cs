using _Project.Scripts.Levels;
using Cordon.Engine.Core;

namespace Cordon.App;

/// <summary>
/// --watch with --level-file: twice a second the level file (and its solution) is looked at; when either changed on
/// disk, the content is read again and, when sound, the level is rebuilt from it and restarted; when refused, the
/// problems are printed and the level played so far stays. <see cref="Reloaded"/> hears the new content.
/// </summary>
public sealed class LevelWatch(string contentFolder, string levelFile, TextWriter output)
{
    private const double CheckSeconds = 0.5;

    private readonly string _solutionFile = ContentFolder.SolutionPath(levelFile);
    private (DateTime, long, DateTime, long) _stamp = Stamp(levelFile, ContentFolder.SolutionPath(levelFile));
    private DateTime _nextCheck = WallClock.UtcNow;

    /// <summary>Called with the content read again after a change, once the level has been rebuilt.</summary>
    public Action<ContentFolder>? Reloaded { get; set; }

    /// <summary>Looks at the files when it is time; rebuilds and restarts build index 1 of <paramref name="runtime"/> on a change.</summary>
    public void BeforeFrame(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Real time, not game time: the author edits while the game runs or waits on a screen.
        var now = WallClock.UtcNow;
        if (now < _nextCheck)
        {
            return;
        }
        _nextCheck = now.AddSeconds(CheckSeconds);
        var stamp = Stamp(levelFile, _solutionFile);
        if (stamp == _stamp)
        {
            return;
        }
        _stamp = stamp;
        var content = ContentFolder.Read(contentFolder, levelFile);
        if (!content.IsSound)
        {
            output.WriteLine($"cordon: --watch: {levelFile} changed but is refused; the level played stays:");
            foreach (string line in content.RefusalLines(ContentStart.ScreenLines))
            {
                output.WriteLine("  " + line);
            }
            return;
        }
        var level = content.Levels[0];
        runtime.BuildList[1] = LevelComposer.Scene(level.Level!, level.Entry);
        runtime.LoadScene(1);
        output.WriteLine($"cordon: --watch: {levelFile} changed: the level restarts");
        Reloaded?.Invoke(content);
    }

    private static (DateTime, long, DateTime, long) Stamp(string level, string solution)
    {
        static (DateTime, long) Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        var (levelTime, levelLength) = Of(level);
        var (solutionTime, solutionLength) = Of(solution);
        return (levelTime, levelLength, solutionTime, solutionLength);
    }
}
