/*
 * Starts the app as a child process through AppProcess.Run and judges it from outside, by its exit
 * code, its two output streams and the files it leaves. Exit code 0 means success, 1 a screenshot
 * that could not be written, and 2 a start that was refused. Tests that open a window carry
 * WindowFact or WindowTheory and pass needsDisplay: true; the rest must get their answer without
 * one. AppCollection, at the end, supplies the collection name that keeps window tests from
 * running side by side.
 */
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>
/// The app as the player starts it: a window, its screenshot, and its answers to bad starts. In the window
/// collection: starting child processes while a window is open in this process has crashed the test host.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class AppTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the Guid gives
    /// every case a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-window-" + Guid.NewGuid().ToString("N"));

    public AppTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void Thirty_frames_write_a_screenshot_that_is_not_one_flat_colour()
    {
        string shot = Path.Combine(_folder, "out.png");
        // The frame limit lets the app end by itself. The data folder is deliberately not created
        // first, so the last assertion can show that the app made it.
        var result = AppProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")], needsDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var png = Png.Read(shot);
        // Width comes first, so the picture is upright. No --size is passed, which makes this a
        // check of the default size too.
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A window that was only cleared would give a single colour, so passing 50 needs a scene
        // that was really drawn.
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours");
        Assert.True(Directory.Exists(Path.Combine(_folder, "data")), "the data folder was not created");
    }

    [Fact]
    public void Without_a_display_the_app_prints_one_line_and_exits_with_2()
    {
        // Both variables are nulled because either an X11 or a Wayland display would be enough to
        // open a window.
        var result = AppProcess.Run(["--frames", "1", "--data-dir", Path.Combine(_folder, "data")], needsDisplay: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, result.ExitCode);
        string[] lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Splitting drops the empty piece after the final newline, so "message\n" counts as one
        // line; no output at all fails as well.
        Assert.Single(lines);
        Assert.Contains("xvfb-run", lines[0], StringComparison.Ordinal);
        // .NET starts each stack trace line with this text, so finding it would mean an exception
        // reached the user.
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
        Assert.Equal("", result.Output);
    }

    [Fact]
    public void A_display_that_does_not_answer_gives_one_line_and_exit_2_not_a_crash()
    {
        // Here the variable is set but names a display expected not to answer, so a check for a
        // missing variable alone would not catch it. Wayland stays nulled so that it cannot serve
        // instead.
        var result = AppProcess.Run(["--frames", "1", "--data-dir", Path.Combine(_folder, "data")], needsDisplay: false,
            new Dictionary<string, string?> { ["DISPLAY"] = ":4711", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, result.ExitCode);
        string[] lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(":4711", lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds an option, its value and a text the error must contain. The level rows
    /// separate two refusals: "1e39", "-3" and "2.5" are not plain digits, while "0" is and fails
    /// only on range.
    /// </summary>
    [Theory]
    [InlineData("--size", "540", "--size")]
    [InlineData("--size", "0x960", "--size")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", null, "--frames needs a value")]
    [InlineData("--screenshot", "out.bmp", ".png")]
    [InlineData("--colour", "red", "unknown argument '--colour'")]
    [InlineData("--screenshot-at", "play.png", "--screenshot-at")]
    [InlineData("--screenshot-at", "0=play.png", "--screenshot-at")]
    [InlineData("--screenshot-at", "12=play.bmp", "--screenshot-at")]
    [InlineData("--fps", "0", "--fps")]
    [InlineData("--fps", "sixty", "--fps")]
    [InlineData("--level", "1e39", "'1e39' is not a level number written in digits")]
    [InlineData("--level", "-3", "'-3' is not a level number written in digits")]
    [InlineData("--level", "2.5", "'2.5' is not a level number written in digits")]
    [InlineData("--level", "0", "there is no level 0; the first level is 1")]
    public void Bad_arguments_are_refused_with_a_message_and_exit_2(string option, string? value, string expected)
    {
        // A null value passes the option alone, so "--frames" becomes the last argument with
        // nothing after it.
        string[] args = value is null ? [option] : [option, value];
        var result = AppProcess.Run(args, needsDisplay: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first number is too large for 32 bits and the second for 64, so the message must repeat
    /// the text as typed, not a wrapped or clamped number.
    /// </summary>
    [WindowTheory]
    [InlineData("999999999999")]
    [InlineData("99999999999999999999999999999999999999999")]
    public void A_level_the_game_does_not_have_is_named_as_given_with_the_levels_it_has(string level)
    {
        var result = AppProcess.Run(["--level", level, "--frames", "1", "--data-dir", Path.Combine(_folder, "data")], needsDisplay: true);

        Assert.Equal(2, result.ExitCode);
        // The expected text stops before the last level's number, so adding levels does not break
        // the test.
        Assert.Contains($"--level: there is no level {level}; the game has levels 1 to ", result.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_says_why()
    {
        // A plain file stands where the path needs a folder, so the write fails whatever
        // permissions the user running the tests has.
        string blocker = Path.Combine(_folder, "taken");
        File.WriteAllText(blocker, "a file where the folder should be");
        string shot = Path.Combine(blocker, "out.png");

        var result = AppProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")], needsDisplay: true);

        Assert.Equal(1, result.ExitCode);
        // Other error lines are allowed, but exactly one may mention the screenshot; Assert.Single
        // returns it for the checks below.
        string line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.StartsWith($"cordon: could not write the screenshot '{shot}': ", line, StringComparison.Ordinal);
        // At least six characters must follow the prefix, so a message that ends without a reason
        // fails.
        Assert.True(line.Length > $"cordon: could not write the screenshot '{shot}': ".Length + 5, line);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var result = AppProcess.Run(["--help"], needsDisplay: false);

        Assert.Equal(0, result.ExitCode);
        // The list is kept by hand: a new option is checked only once it is added here.
        foreach (string option in new[] { "--help", "--size", "--data-dir", "--frames", "--screenshot", "--screenshot-at", "--autoplay", "--report-first-frame", "--level", "--demo", "--fps", "--fullscreen" })
        {
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
        }
    }
}

/// <summary>Tests that start the app in a window run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    /// <summary>
    /// Test classes join by this constant, so their name and the definition's cannot drift apart.
    /// </summary>
    public const string Name = "App in a window";
}
