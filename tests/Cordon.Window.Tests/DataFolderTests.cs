/*
 * Checks which data folder DataFolder.Resolve picks. The option, the lookup of environment
 * variables and the host system are all passed in, so the rules of each system can be tested on
 * any machine without touching its real environment.
 */
using Cordon.App;

namespace Cordon.Window.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// The option wins over everything. On Unix an absolute XDG_DATA_HOME comes next, while a
    /// relative, empty or missing one falls back to the home folder; on macOS it is ignored even
    /// when absolute.
    /// </summary>
    [Theory]
    [InlineData(null, "/data/xdg", "/home/ann", HostSystem.Unix, "/data/xdg/cordon")]
    [InlineData(null, "relative/xdg", "/home/ann", HostSystem.Unix, "/home/ann/.local/share/cordon")]
    [InlineData(null, "", "/home/ann", HostSystem.Unix, "/home/ann/.local/share/cordon")]
    [InlineData(null, null, "/home/ann", HostSystem.Unix, "/home/ann/.local/share/cordon")]
    [InlineData("/tmp/explicit", "/data/xdg", "/home/ann", HostSystem.Unix, "/tmp/explicit")]
    [InlineData(null, null, "/Users/ann", HostSystem.MacOS, "/Users/ann/Library/Application Support/cordon")]
    [InlineData(null, "/data/xdg", "/Users/ann", HostSystem.MacOS, "/Users/ann/Library/Application Support/cordon")]
    [InlineData("/tmp/explicit", null, "/Users/ann", HostSystem.MacOS, "/tmp/explicit")]
    public void The_folder_follows_the_option_then_the_systems_convention(string? dataDir, string? xdg, string? home, HostSystem system, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // A name missing from the dictionary gives null, as an unset variable would.
        string? folder = DataFolder.Resolve(dataDir, name => env.GetValueOrDefault(name), system, out string error);

        Assert.Equal(expected, folder);
        Assert.Equal("", error);
    }

    [Fact]
    public void On_windows_the_folder_is_under_appdata()
    {
        string? folder = DataFolder.Resolve(null, name => name == "APPDATA" ? @"C:\Users\ann\AppData\Roaming" : null, HostSystem.Windows, out _);

        Assert.NotNull(folder);
        // Start and end are checked apart, which leaves open the separator between them.
        Assert.EndsWith("cordon", folder, StringComparison.Ordinal);
        Assert.StartsWith(@"C:\Users\ann\AppData\Roaming", folder, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(HostSystem.Unix)]
    [InlineData(HostSystem.MacOS)]
    public void Without_home_or_xdg_there_is_no_folder_and_the_error_says_why(HostSystem system)
    {
        string? folder = DataFolder.Resolve(null, _ => null, system, out string error);

        Assert.Null(folder);
        // The message must name the option that gets the user past the missing variables.
        Assert.Contains("--data-dir", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_relative_data_dir_option_is_made_absolute_not_left_to_the_working_directory()
    {
        string? folder = DataFolder.Resolve("mine", _ => null, HostSystem.Unix, out _);

        // IsPathRooted is false for null, so a refused folder fails here as well.
        Assert.True(Path.IsPathRooted(folder));
    }
}
