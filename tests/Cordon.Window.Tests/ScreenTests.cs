using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests;

/// <summary>
/// The game as a player meets it: each test starts the built game on an X server of its own, reads the screen the
/// way the X server shows it (xwd of the root window, not the game's own picture) and plays with real input events
/// sent through the server's test extension (xdotool). Points are places in the game's 540×960 picture.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class ScreenTests : IDisposable
{
    // Colours of level 1's start screen: the grass at the picture's lower left corner and the dark start banner.
    private static readonly (int R, int G, int B) Grass = (136, 174, 121);
    private static readonly (int R, int G, int B) StartBanner = (49, 50, 54);
    private static readonly (float X, float Y) GrassPoint = (15f, 918f);
    private static readonly (float X, float Y) BannerPoint = (270f, 748f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-screen-" + Guid.NewGuid().ToString("N"));

    public ScreenTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [ScreenFact]
    public void The_screen_shows_level_ones_start_screen_in_its_colours()
    {
        using var game = GameOnScreen.Start(_folder, "--seed", "1");

        var screen = game.WaitFor(s => ShowsStartScreen(game, s), "level 1's start screen on the X server's screen");

        var picture = game.PictureOf(screen);
        Assert.True(picture.DistinctColours() > 200, $"the window shows only {picture.DistinctColours()} colours");
    }

    private static bool ShowsStartScreen(GameOnScreen game, Png screen) =>
        Near(game.ColourAt(screen, GrassPoint.X, GrassPoint.Y), Grass, 12)
        && Near(game.ColourAt(screen, BannerPoint.X, BannerPoint.Y), StartBanner, 12)
        && game.PictureOf(screen).DistinctColours() > 200;

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
