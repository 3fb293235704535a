using _Project.Scripts.Configs;
using _Project.Scripts.Configs.SObjects;
using Cordon.Engine.Content;
using Template.Scripts.Settings;

namespace _Project.Scripts.Levels;

/// <summary>
/// Every content file of a content folder read and checked at once: "settings.json", "GeneralConfigs.json" (optional),
/// "build.json", each level it lists and each level's solution (optional, in "solutions/" beside the level file). No
/// file stops the reading of the others: each is reported sound or with all its problems, so that the game and the
/// checker print the same lines. Files are named relative to the content folder.
/// </summary>
public sealed class ContentFolder
{
    /// <summary>The solutions' folder beside the level files.</summary>
    public const string SolutionsFolder = "solutions";

    private readonly List<FileReport> _files = [];
    private readonly List<ContentLevel> _levels = [];

    private ContentFolder(string folder)
    {
        Folder = folder;
    }

    /// <summary>One content file and what was found in it.</summary>
    public sealed record FileReport(string Name, IReadOnlyList<ContentProblem> Problems)
    {
        public bool IsRefused => Problems.Any(p => !p.IsWarning);
    }

    /// <summary>A level of the build list: its entry, the level read (null when refused), and its solution (null when refused or absent).</summary>
    public sealed record ContentLevel(string Entry, string Path, LevelFile? Level, Solution? Solution, string SolutionName, bool HasSolutionFile);

    /// <summary>The folder read.</summary>
    public string Folder { get; }

    /// <summary>Every file read, in reading order.</summary>
    public IReadOnlyList<FileReport> Files => _files;

    /// <summary>The levels in build order (empty when the build list is refused).</summary>
    public IReadOnlyList<ContentLevel> Levels => _levels;

    public BuildSettings? Settings { get; private set; }

    public GeneralConfigs Configs { get; private set; } = new();

    /// <summary>True when no file is refused (warnings allowed).</summary>
    public bool IsSound => _files.All(f => !f.IsRefused);

    /// <summary>Every problem of every file, in reading order.</summary>
    public IEnumerable<ContentProblem> Problems => _files.SelectMany(f => f.Problems);

    /// <summary>
    /// Reads the content in <paramref name="folder"/>. With <paramref name="levelFile"/> the build list is replaced by
    /// that one level file (a path anywhere, named as given), whose solution lies in "solutions/" beside it; without
    /// <paramref name="withLevels"/> only the settings and the tuning are read.
    /// </summary>
    public static ContentFolder Read(string folder, string? levelFile = null, bool withLevels = true)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var content = new ContentFolder(folder);
        content.Settings = content.Try(BuildSettingsFile.FileName, () => BuildSettingsFile.Load(Path.Combine(folder, BuildSettingsFile.FileName), BuildSettingsFile.FileName));
        string configsPath = Path.Combine(folder, GeneralConfigsFile.FileName);
        if (File.Exists(configsPath) || Directory.Exists(configsPath))
        {
            var configs = content.Try(GeneralConfigsFile.FileName, () =>
            {
                var (read, warnings) = GeneralConfigsFile.Check(ContentFile.ReadText(configsPath, GeneralConfigsFile.FileName), GeneralConfigsFile.FileName);
                return (read, warnings);
            }, result => result.warnings);
            content.Configs = configs.read ?? new GeneralConfigs();
        }

        IReadOnlyList<(string Entry, string Path)> entries;
        if (!withLevels)
        {
            entries = [];
        }
        else if (levelFile is not null)
        {
            entries = [(levelFile, levelFile)];
        }
        else
        {
            var list = content.Try(BuildListFile.FileName, () => BuildListFile.Load(folder));
            entries = list?.Select(e => (e, Path.Combine(folder, e))).ToList() ?? [];
        }
        foreach (var (entry, path) in entries)
        {
            var level = content.Try(entry, () => LevelFileReader.Load(path, entry));
            string solutionPath = SolutionPath(path);
            string solutionName = SolutionPath(entry).Replace('\\', '/');
            bool hasSolution = File.Exists(solutionPath) || Directory.Exists(solutionPath);
            var solution = hasSolution ? content.Try(solutionName, () => Solution.Load(solutionPath, solutionName)) : null;
            content._levels.Add(new ContentLevel(entry, path, level, solution, solutionName, hasSolution));
        }
        return content;
    }

    /// <summary>Where the solution of the level file at <paramref name="levelPath"/> lies: "solutions/NAME" beside it.</summary>
    public static string SolutionPath(string levelPath) =>
        Path.Combine(Path.GetDirectoryName(levelPath) ?? "", SolutionsFolder, Path.GetFileName(levelPath));

    /// <summary>
    /// The problems as the game prints them when it refuses its content: refusals only, at most
    /// <paramref name="maxLines"/> lines (a screenful) with a last line telling how many more there are and how to see them.
    /// </summary>
    public IReadOnlyList<string> RefusalLines(int maxLines = 20)
    {
        var errors = Problems.Where(p => !p.IsWarning).Select(p => p.Message).ToList();
        if (errors.Count <= maxLines)
        {
            return errors;
        }
        var lines = errors.Take(maxLines - 1).ToList();
        lines.Add($"… and {errors.Count - lines.Count} more problems (cordon --check-levels lists them all)");
        return lines;
    }

    /// <summary>Throws the refusal of the first refused file.</summary>
    /// <exception cref="ContentFileException">A file is refused.</exception>
    public void ThrowIfRefused()
    {
        if (_files.FirstOrDefault(f => f.IsRefused) is { } refused)
        {
            throw new ContentFileException(refused.Name, refused.Problems);
        }
    }

    private T? Try<T>(string name, Func<T> read) where T : class => Try(name, read, _ => []);

    private T? Try<T>(string name, Func<T> read, Func<T, IReadOnlyList<ContentProblem>> warnings)
    {
        try
        {
            var value = read();
            _files.Add(new FileReport(name, warnings(value)));
            return value;
        }
        catch (ContentFileException refused)
        {
            _files.Add(new FileReport(name, refused.Problems));
            return default;
        }
    }
}
