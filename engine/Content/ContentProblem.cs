namespace Cordon.Engine.Content;

/// <summary>
/// One thing wrong with a content file: the file (as the author names it, relative to the content folder where it
/// lies there), the field (a JSON path such as <c>cameraMen[2].speed</c>, empty for the whole file) and the reason.
/// A warning is a value the file may hold but that cannot play well; it does not refuse the file.
/// </summary>
public readonly record struct ContentProblem(string File, string Field, string Reason, bool IsWarning = false)
{
    /// <summary>"file: field: reason", the line the checker and the game print.</summary>
    public string Message => $"{File}: {(Field.Length == 0 ? "" : Field + ": ")}{Reason}";

    public override string ToString() => Message;
}
