/*
 * Runs the built app's level tools on a private copy of the content, made anew for each test under
 * one temporary root and deleted afterwards. Two tests check the same --check-levels --pictures
 * command with and without a display. The third is a round trip: the window plays a level from its
 * solution and records it, then a second run proves the recording. Its steps depend on each other
 * through the files they leave under the root.
 */
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>
/// The built app as a level author uses it, on a copy of the shipped content cut down to two levels: pictures of the
/// proofs, a level file played from elsewhere and recorded in the window, the recording proved by the checker.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class AuthoringToolTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cordon-authoring-" + Guid.NewGuid().ToString("N"));

    public AuthoringToolTests()
    {
        ContentCopy.To(Content);
        // Written after the copy because it replaces the list of scenes. "Boot" is not a level
        // file, so two levels remain, which is where "2 of 2" below comes from.
        File.WriteAllText(Path.Combine(Content, "build.json"), """{ "scenes": ["Boot", "levels/02-two-reporters.json", "levels/03-side-street.json"] }""");
    }

    private string Content => Path.Combine(_root, "content");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void Pictures_of_the_proofs_show_each_level_and_an_index_page_links_them()
    {
        string pictures = Path.Combine(_root, "proofs");

        var result = AppProcess.Run(["--check-levels", "--content", Content, "--pictures", pictures], needsDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        Assert.Contains("2 of 2 levels proven", result.Output, StringComparison.Ordinal);
        string index = File.ReadAllText(Path.Combine(pictures, "index.html"));
        // A picture takes its level file's name with the extension changed: 02-two-reporters.json
        // gives 02-two-reporters.png.
        foreach (string name in new[] { "02-two-reporters.png", "03-side-street.png" })
        {
            var png = Png.Read(Path.Combine(pictures, name));
            Assert.Equal((480, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, $"{name} has only {png.DistinctColours()} colours");
            Assert.Contains($"src=\"{name}\"", index, StringComparison.Ordinal);
        }
        Assert.Contains("won in ", index, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_pictures_are_not_drawn_but_the_levels_are_still_proved()
    {
        var result = AppProcess.Run(["--check-levels", "--content", Content, "--pictures", Path.Combine(_root, "proofs")], needsDisplay: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        // Missing pictures only earn a notice: the exit code stays 0 because the proofs themselves
        // need no display.
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("2 of 2 levels proven", result.Output, StringComparison.Ordinal);
        Assert.StartsWith("cordon: --pictures: no pictures are drawn (", result.Error, StringComparison.Ordinal);
        Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [WindowFact]
    public void A_level_file_played_in_the_window_is_recorded_and_the_recording_is_proved()
    {
        // The level from elsewhere, with its solution beside it for the window to play itself.
        string folder = Path.Combine(_root, "mine");
        // This creates "mine" as well, which the copies below need. Level and solution are both
        // renamed to street.json, since they are paired by file name.
        Directory.CreateDirectory(Path.Combine(folder, "solutions"));
        string level = Path.Combine(folder, "street.json");
        File.Copy(Path.Combine(Content, "levels", "02-two-reporters.json"), level);
        File.Copy(Path.Combine(Content, "levels", "solutions", "02-two-reporters.json"), Path.Combine(folder, "solutions", "street.json"));
        // Nothing here creates this folder; the app has to. The path mirrors the layout of level
        // and solution, so the level can later be put one folder above.
        string recorded = Path.Combine(_root, "recorded", "solutions", "street.json");

        // The frame limit must leave enough time for the level to be decided, or the line about
        // the written recording is not printed.
        var played = AppProcess.Run(["--level-file", level, "--autoplay", "--record", recorded, "--frames", "1200", "--data-dir", Path.Combine(_root, "data")], needsDisplay: true);

        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}: {played.Error}");
        Assert.Contains("cordon: --record: the level was decided: wrote ", played.Output, StringComparison.Ordinal);
        // Passes when prefs.json is missing or does not mention PlayerMoney; the existence check
        // comes first so that a missing file is not read.
        Assert.False(File.Exists(Path.Combine(_root, "data", "prefs.json")) && File.ReadAllText(Path.Combine(_root, "data", "prefs.json")).Contains("PlayerMoney", StringComparison.Ordinal),
            "a level file tried out stored the player's money");
        // Possible only after the run has created the folder. The first solution stays behind in
        // "mine", so the proof rests on the recording.
        File.Copy(level, Path.Combine(_root, "recorded", "street.json"));
        var proved = AppProcess.Run(["--check-levels", "--level-file", Path.Combine(_root, "recorded", "street.json")], needsDisplay: false);
        Assert.True(proved.ExitCode == 0, proved.Output);
        // The number of frames is left open, since only the win matters here.
        Assert.Matches(@"street\.json: won in \d+ frames", proved.Output);
    }
}
