namespace Cordon.Engine.Content;

/// <summary>The problems found in one content file, in the order found, refusals and warnings.</summary>
public sealed class ProblemList(string file)
{
    private readonly List<ContentProblem> _items = [];

    /// <summary>The file the problems are about, as the messages name it.</summary>
    public string File { get; } = file;

    public IReadOnlyList<ContentProblem> Items => _items;

    /// <summary>Problems that refuse the file (warnings left out).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Records a problem that refuses the file.</summary>
    public void Add(string field, string reason)
    {
        _items.Add(new ContentProblem(File, field, reason));
        ErrorCount++;
    }

    /// <summary>Records a value the file may hold but that cannot play well.</summary>
    public void Warn(string field, string reason) => _items.Add(new ContentProblem(File, field, reason, IsWarning: true));

    /// <summary>Throws the file's refusal when any problem refuses it.</summary>
    /// <exception cref="ContentFileException">At least one problem refuses the file.</exception>
    public void ThrowIfRefused()
    {
        if (ErrorCount > 0)
        {
            throw new ContentFileException(File, _items);
        }
    }
}
