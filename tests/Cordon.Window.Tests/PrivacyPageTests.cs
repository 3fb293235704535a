using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>
/// The settings panel's privacy button, pressed with real pointer events: the platform's opener (here a stand-in
/// for xdg-open first on the PATH, which records what it is given) receives the page shipped in the content folder.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class PrivacyPageTests : IDisposable
{
    // Places in the 540×960 picture: the start click, the menu button at the top left, the panel's white card, and
    // the column left of the panel's small buttons in which the wide privacy button is the only blue.
    private static readonly (float X, float Y) StartPoint = (270f, 470f);
    private static readonly (float X, float Y) MenuButton = (54f, 60f);
    private static readonly (float X, float Y) PanelCard = (40f, 180f);
    private const float PrivacyColumn = 110f;

    private readonly string _folder = Directory.CreateTempSubdirectory("cordon-privacy-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The stand-in opener is a shell script: the virtual X server these tests need exists on Linux only.
    [ScreenFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_privacy_button_hands_the_shipped_page_to_the_platforms_opener()
    {
        string bin = Path.Combine(_folder, "bin");
        string record = Path.Combine(_folder, "opened.txt");
        Directory.CreateDirectory(bin);
        string opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = new Dictionary<string, string?> { ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH") };

        using var game = GameOnScreen.Start(_folder, path, "--seed", "1");
        game.WaitFor(s => game.PictureOf(s).DistinctColours() > 200, "level 1 drawn");
        game.Click(StartPoint.X, StartPoint.Y);
        Thread.Sleep(800);
        game.Click(MenuButton.X, MenuButton.Y);
        var panel = game.WaitFor(s => IsWhite(game.ColourAt(s, PanelCard.X, PanelCard.Y)), "the settings panel open");
        var blue = Enumerable.Range(120, 500).Where(y => IsButtonBlue(game.ColourAt(panel, PrivacyColumn, y))).ToList();
        Assert.True(blue.Count > 20, "no privacy button on the panel");
        // A press and a release a few frames apart, as a finger taps.
        game.MoveTo(PrivacyColumn + 60f, (blue[0] + blue[^1]) / 2f);
        Thread.Sleep(200);
        game.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        game.Xdotool("mouseup", "1");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllText(record).Length > 0, TimeSpan.FromSeconds(20)),
            $"the opener was not started; the game printed:\n{game.Log}");

        string opened = File.ReadAllText(record).Trim();
        Assert.StartsWith("file://", opened, StringComparison.Ordinal);
        Assert.EndsWith("/content/privacy.html", opened, StringComparison.Ordinal);
        Assert.True(File.Exists(new Uri(opened).LocalPath), opened);
        Assert.DoesNotContain("not opening", game.Log, StringComparison.Ordinal);
    }

    private static bool IsButtonBlue((int R, int G, int B) colour) => colour.B > 170 && colour.R < 100 && colour.G < 140;

    private static bool IsWhite((int R, int G, int B) colour) => colour.R > 230 && colour.G > 230 && colour.B > 230;
}
