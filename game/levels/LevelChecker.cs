using _Project.Scripts.Configs;

namespace _Project.Scripts.Levels;

/// <summary>
/// Checks the game's content without playing it: the build list, every level it lists, and the tuning file.
/// Prints one line per file ("ok" or its problems, one per line, each naming file, field and reason) and a summary.
/// Backs the command line's level check.
/// </summary>
public static class LevelChecker
{
    /// <summary>Checks the content in <paramref name="contentFolder"/> and writes the report to <paramref name="output"/>. Returns 0 when every file is sound, 1 otherwise.</summary>
    public static int CheckAll(string contentFolder, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        ArgumentNullException.ThrowIfNull(output);
        int broken = 0;
        int checkedFiles = 0;

        string configsPath = Path.Combine(contentFolder, GeneralConfigsFile.FileName);
        if (File.Exists(configsPath))
        {
            checkedFiles++;
            try
            {
                GeneralConfigsFile.Load(configsPath);
                output.WriteLine($"ok      {GeneralConfigsFile.FileName}");
            }
            catch (ContentException problem)
            {
                broken++;
                output.WriteLine($"BROKEN  {GeneralConfigsFile.FileName}");
                output.WriteLine($"  {GeneralConfigsFile.FileName}: {Strip(problem)}");
            }
        }

        IReadOnlyList<string> levels;
        checkedFiles++;
        try
        {
            levels = BuildListFile.Load(contentFolder);
            output.WriteLine($"ok      {BuildListFile.FileName} ({levels.Count} levels)");
        }
        catch (LevelFileException refused)
        {
            output.WriteLine($"BROKEN  {BuildListFile.FileName}");
            foreach (var problem in refused.Problems)
            {
                output.WriteLine("  " + problem.Message);
            }
            output.WriteLine($"{broken + 1} of {checkedFiles} files refused");
            return 1;
        }

        foreach (string level in levels)
        {
            checkedFiles++;
            try
            {
                LevelFileReader.Load(Path.Combine(contentFolder, level), level);
                output.WriteLine($"ok      {level}");
            }
            catch (LevelFileException refused)
            {
                broken++;
                output.WriteLine($"BROKEN  {level} ({refused.Problems.Count} problem{(refused.Problems.Count == 1 ? "" : "s")})");
                foreach (var problem in refused.Problems)
                {
                    output.WriteLine("  " + problem.Message);
                }
            }
        }
        output.WriteLine(broken == 0 ? $"all {checkedFiles} files sound" : $"{broken} of {checkedFiles} files refused");
        return broken == 0 ? 0 : 1;
    }

    private static string Strip(ContentException problem) =>
        (problem.Field.Length == 0 ? "" : problem.Field + ": ") + problem.Reason;
}
