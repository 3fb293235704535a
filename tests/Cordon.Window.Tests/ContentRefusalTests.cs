/*
 * Gives the program a damaged copy of the content folder and checks how it refuses it. The
 * constructor makes a copy for each test case and Dispose deletes it. The theory takes a label
 * from Damages, Damage turns that label into a change in the copy, and the program then runs twice
 * on it, first as the level checker and then as the game. The checker's own output serves as the
 * list of lines the game must print. A separate test floods one level with bad props to check that
 * the game shortens a long list.
 */
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>
/// The built game given damaged content (a copy of the shipped content folder, through --content): it never crashes,
/// it exits with 2 before opening a window and prints the checker's lines for the refused files.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class ContentRefusalTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "cordon-refused-" + Guid.NewGuid().ToString("N"));

    public ContentRefusalTests()
    {
        ContentCopy.To(_content);
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private string PathOf(string name) => Path.Combine(_content, name);

    /// <summary>
    /// Replace returns the text unchanged when its pattern is absent, so the patterns used below
    /// must match the content files' spelling and spacing exactly, or nothing is damaged.
    /// </summary>
    private void Edit(string name, Func<string, string> change) => File.WriteAllText(PathOf(name), change(File.ReadAllText(PathOf(name))));

    /// <summary>
    /// Each label must have a case of the same text in Damage, which throws for a label it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Damages() =>
    [
        "a level without its finish",
        "a wrong type",
        "a level missing",
        "a level listed twice",
        "a path leaving the folder",
        "a truncated solution",
        "a tuning value too large",
        "a program as privacy page",
        "a level linked to a device",
        "a repeated key",
    ];

    private void Damage(string damage)
    {
        const string Level = "levels/03-side-street.json";
        switch (damage)
        {
            case "a level without its finish":
                Edit(Level, t => t.Replace("\"finish\"", "\"finnish\"", StringComparison.Ordinal));
                break;
            case "a wrong type":
                // The old value moves to a key "x", so the file still parses: "name": "A" becomes
                // "name": 12, "x": "A", and only the type is wrong.
                Edit(Level, t => t.Replace("\"name\":", "\"name\": 12, \"x\":", StringComparison.Ordinal));
                break;
            case "a level missing":
                File.Delete(PathOf(Level));
                break;
            case "a level listed twice":
                // The extra "./" makes the entry differ as text while it leads to the same file,
                // so comparing the raw strings would not find the repeat.
                Edit("build.json", t => t.Replace("\"levels/09-rush-hour.json\"", "\"levels/./03-side-street.json\"", StringComparison.Ordinal));
                break;
            case "a path leaving the folder":
                Edit("build.json", t => t.Replace("\"levels/09-rush-hour.json\"", "\"../levels/09-rush-hour.json\"", StringComparison.Ordinal));
                break;
            case "a truncated solution":
                Edit("levels/solutions/02-two-reporters.json", t => t[..(t.Length / 2)]);
                break;
            case "a tuning value too large":
                // 1e39 is valid JSON and fits a double, but lies above the largest float, about
                // 3.4e38.
                Edit("GeneralConfigs.json", t => t.Replace("\"GazetaShowTime\": 3", "\"GazetaShowTime\": 1e39", StringComparison.Ordinal));
                break;
            case "a program as privacy page":
                Edit("settings.json", t => t.Replace("\"privacy.html\"", "\"file:///usr/bin/id\"", StringComparison.Ordinal));
                break;
            case "a level linked to a device":
                // The file has to go first, because a link cannot be created where a file exists.
                // Reading /dev/zero never reaches an end, so a plain read to the end would not
                // return.
                File.Delete(PathOf(Level));
                File.CreateSymbolicLink(PathOf(Level), "/dev/zero");
                break;
            case "a repeated key":
                // The second Replace acts on every opening brace, so an object { "name": "A" }
                // ends up with "name" twice.
                Edit(Level, t => t.Replace("\"tutorial\"", "\"ground\": [1, 1], \"tutorial\"", StringComparison.Ordinal).Replace("{", "{ \"name\": \"x\",", StringComparison.Ordinal));
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_content_exits_2_with_the_checkers_lines_and_no_crash(string damage)
    {
        Damage(damage);

        var check = AppProcess.Run(["--check-levels", "--content", _content], needsDisplay: false);
        var play = AppProcess.Run(["--frames", "5", "--content", _content], needsDisplay: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        // The same damage gives 1 from the checker and 2 from the game.
        Assert.Equal(1, check.ExitCode);
        Assert.True(play.ExitCode == 2, $"exit {play.ExitCode}: {play.Error}");
        Assert.DoesNotContain("Unhandled exception", play.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", play.Error, StringComparison.Ordinal);
        // Every problem the checker lists (its indented lines, warnings aside) is a line the game prints.
        var problems = check.Output.Split('\n').Where(l => l.StartsWith("  ", StringComparison.Ordinal) && !l.StartsWith("  warning", StringComparison.Ordinal) && l.Contains(": ", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so without this line a checker that printed nothing
        // would satisfy the comparison.
        Assert.NotEmpty(problems);
        var printed = play.Error.Split('\n');
        // The search is among whole lines, so the game must repeat the indentation as well as the
        // words.
        Assert.All(problems, p => Assert.Contains(p.TrimEnd('\r'), printed));
        Assert.StartsWith("cordon: the game's content in ", play.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Hundreds_of_problems_are_cut_to_a_screenful()
    {
        // The 150 bad props go in front of the level's own, each with its trailing comma, so the
        // array goes on into the existing entries.
        Edit("levels/03-side-street.json", t => t.Replace("\"props\": [", "\"props\": [" + string.Concat(Enumerable.Repeat("{ \"kind\": \"ufo\", \"position\": [0, 0] },", 150)), StringComparison.Ordinal));

        var play = AppProcess.Run(["--frames", "5", "--content", _content], needsDisplay: false);

        Assert.Equal(2, play.ExitCode);
        var lines = play.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Twenty lines and the closing note about the rest; blank lines are not counted.
        Assert.Equal(21, lines.Length);
        Assert.Contains("more problems (cordon --check-levels lists them all)", lines[^1], StringComparison.Ordinal);
    }
}
