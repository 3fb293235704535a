using _Project.Scripts.Configs;

namespace _Project.Scripts.Levels;

/// <summary>A level file refused: every problem found in it, each naming the file, the field and the reason.</summary>
public sealed class LevelFileException(string file, IReadOnlyList<ContentException> problems)
    : Exception($"{file}: {problems.Count} problem(s){Environment.NewLine}{string.Join(Environment.NewLine, problems.Select(p => "  " + p.Message))}")
{
    public string File { get; } = file;

    public IReadOnlyList<ContentException> Problems { get; } = problems;
}
