namespace Cordon.Engine.Content;

/// <summary>
/// A content file refused: every problem found in it (at least one), each naming the file, the field and the reason.
/// The one error type of every content reader, so that the game and the checker report refusals alike.
/// </summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string file, IReadOnlyList<ContentProblem> problems)
        : base(Describe(file, problems))
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (problems.Count == 0)
        {
            throw new ArgumentException("a refused file has at least one problem", nameof(problems));
        }
        File = file;
        Problems = problems;
    }

    /// <summary>A file refused for one reason.</summary>
    public ContentFileException(string file, string field, string reason)
        : this(file, [new ContentProblem(file, field, reason)])
    {
    }

    /// <summary>The refused file, named as in its problems.</summary>
    public string File { get; }

    /// <summary>The problems, in the order found; warnings found alongside are included.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>The field of the first refusing problem.</summary>
    public string Field => FirstError.Field;

    /// <summary>The reason of the first refusing problem.</summary>
    public string Reason => FirstError.Reason;

    private ContentProblem FirstError => Problems.FirstOrDefault(p => !p.IsWarning, Problems[0]);

    private static string Describe(string file, IReadOnlyList<ContentProblem> problems)
    {
        var errors = problems.Where(p => !p.IsWarning).ToList();
        if (errors.Count == 1)
        {
            return errors[0].Message;
        }
        return $"{file}: {errors.Count} problems{Environment.NewLine}{string.Join(Environment.NewLine, errors.Select(p => "  " + p.Message))}";
    }
}
