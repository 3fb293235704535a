using System.Reflection;

namespace Cordon.App;

/// <summary>
/// The version this program was built as and the commit it was built from. The build writes both into the
/// assembly's informational version as "VERSION+COMMIT" (the commit is left out when the sources are not in git).
/// </summary>
public static class BuildInfo
{
    private const int ShortCommit = 12;

    /// <summary>The version from the build, for example "0.1.0".</summary>
    public static string Version { get; } = Split(Informational()).Version;

    /// <summary>The commit's hash shortened to 12 characters, or "unknown" when the build did not know it.</summary>
    public static string Commit { get; } = Split(Informational()).Commit;

    /// <summary>"cordon VERSION (COMMIT)", as --version prints it.</summary>
    public static string VersionLine => $"cordon {Version} ({Commit})";

    /// <summary>Splits an informational version "VERSION+COMMIT" into its version and its short commit hash.</summary>
    public static (string Version, string Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return (informational, "unknown");
        }
        string commit = informational[(plus + 1)..];
        if (commit.Length == 0)
        {
            return (informational[..plus], "unknown");
        }
        return (informational[..plus], commit.Length > ShortCommit ? commit[..ShortCommit] : commit);
    }

    private static string Informational() =>
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
