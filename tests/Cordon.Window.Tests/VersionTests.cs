/*
 * Checks how the build's version string is split into version and commit, and that the program
 * started with --version prints both, writes no error and exits with 0.
 */
using System.Text.RegularExpressions;
using Cordon.App;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

public sealed partial class VersionTests
{
    /// <summary>
    /// The part after the plus sign is cut to twelve characters, a shorter one stays whole, and a
    /// missing or empty one becomes "unknown".
    /// </summary>
    [Theory]
    [InlineData("0.1.0+1dd6509b224e5f0e7d3a1c2b", "0.1.0", "1dd6509b224e")]
    [InlineData("0.1.0+abc123", "0.1.0", "abc123")]
    [InlineData("0.1.0", "0.1.0", "unknown")]
    [InlineData("0.1.0+", "0.1.0", "unknown")]
    [InlineData("2.0.0-beta.1+1dd6509b224e5f0e", "2.0.0-beta.1", "1dd6509b224e")]
    public void The_informational_version_gives_the_version_and_a_short_commit(string informational, string version, string commit) =>
        Assert.Equal((version, commit), BuildInfo.Split(informational));

    [Fact]
    public void Version_prints_one_line_with_the_version_and_commit_and_exits_0()
    {
        var result = AppProcess.Run(["--version"], needsDisplay: false);

        Assert.Equal(0, result.ExitCode);
        Assert.Matches(VersionLine(), result.Output);
        Assert.Equal("", result.Error);
    }

    /// <summary>
    /// Stricter than the split: a shortened commit such as abc123 or a pre-release version would
    /// not match.
    /// </summary>
    [GeneratedRegex(@"^cordon \d+\.\d+\.\d+ \(([0-9a-f]{12}|unknown)\)\r?\n$")]
    internal static partial Regex VersionLine();
}
