using Cordon.App;

namespace Cordon.Window.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData(null, "/data/xdg", "/home/ann", false, "/data/xdg/cordon")]
    [InlineData(null, "relative/xdg", "/home/ann", false, "/home/ann/.local/share/cordon")]
    [InlineData(null, "", "/home/ann", false, "/home/ann/.local/share/cordon")]
    [InlineData(null, null, "/home/ann", false, "/home/ann/.local/share/cordon")]
    [InlineData("/tmp/explicit", "/data/xdg", "/home/ann", false, "/tmp/explicit")]
    public void The_folder_follows_the_option_then_xdg_when_absolute_then_home(string? dataDir, string? xdg, string? home, bool windows, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        string? folder = DataFolder.Resolve(dataDir, name => env.GetValueOrDefault(name), windows, out string error);

        Assert.Equal(expected, folder);
        Assert.Equal("", error);
    }

    [Fact]
    public void On_windows_the_folder_is_under_appdata()
    {
        string? folder = DataFolder.Resolve(null, name => name == "APPDATA" ? @"C:\Users\ann\AppData\Roaming" : null, isWindows: true, out _);

        Assert.NotNull(folder);
        Assert.EndsWith("cordon", folder, StringComparison.Ordinal);
        Assert.StartsWith(@"C:\Users\ann\AppData\Roaming", folder, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_home_or_xdg_there_is_no_folder_and_the_error_says_why()
    {
        string? folder = DataFolder.Resolve(null, _ => null, isWindows: false, out string error);

        Assert.Null(folder);
        Assert.Contains("--data-dir", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_relative_data_dir_option_is_made_absolute_not_left_to_the_working_directory()
    {
        string? folder = DataFolder.Resolve("mine", _ => null, isWindows: false, out _);

        Assert.True(Path.IsPathRooted(folder));
    }
}
