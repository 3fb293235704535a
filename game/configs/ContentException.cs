namespace _Project.Scripts.Configs;

/// <summary>A content file that cannot be used: names the file, the field (a JSON path) and the reason.</summary>
public sealed class ContentException(string file, string field, string reason)
    : Exception($"{file}: {(field.Length == 0 ? "" : field + ": ")}{reason}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Reason { get; } = reason;
}
