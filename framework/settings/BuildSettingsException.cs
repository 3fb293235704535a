namespace Template.Scripts.Settings;

/// <summary>A settings file that cannot be used: names the file, the field and the reason.</summary>
public sealed class BuildSettingsException(string file, string field, string reason)
    : Exception($"{file}: {(field.Length == 0 ? "" : field + ": ")}{reason}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Reason { get; } = reason;
}
