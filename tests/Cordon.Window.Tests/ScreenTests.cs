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

    [ScreenFact]
    public void A_click_starts_level_one_and_a_drag_right_after_it_walks_the_policeman()
    {
        using var game = GameOnScreen.Start(_folder, "--seed", "1");
        var before = game.WaitFor(s => ShowsStartScreen(game, s), "level 1's start screen");

        // xdotool's click sends the press and the release together, well inside one frame.
        game.Click(270f, 470f);
        // At once, while the start screen is still going away, a drag to the right is held.
        game.Xdotool("mousedown", "1");
        for (int step = 1; step <= 6; step++)
        {
            Thread.Sleep(30);
            game.MoveTo(270f + step * 20f, 470f);
        }
        var walking = game.WaitFor(
            s => !Near(game.ColourAt(s, BannerPoint.X, BannerPoint.Y), StartBanner, 12) && Differing(game, before, s, Policeman) > 0.15,
            "the start banner gone and the policeman walked away from where he stood", seconds: 20);
        game.Xdotool("mouseup", "1");

        Assert.Equal(0, game.Quit());
        Assert.True(Differing(game, before, walking, Policeman) > 0.15);
    }

    [ScreenFact]
    public void Esc_tapped_pauses_with_the_overlay_and_a_second_tap_resumes()
    {
        using var game = GameOnScreen.Start(_folder, "--seed", "1");
        var playing = game.WaitFor(s => ShowsStartScreen(game, s), "level 1's start screen");
        var grass = game.ColourAt(playing, GrassPoint.X, GrassPoint.Y);

        game.Xdotool("key", "Escape");
        var paused = game.WaitFor(s => IsDimmed(game.ColourAt(s, GrassPoint.X, GrassPoint.Y), grass), "the dimmed pause overlay after Esc");
        var resume = game.ColourAt(paused, 270f, 468f);
        Assert.True(Near(resume, ResumeGreen, 16), $"the Resume button reads {resume}");

        game.Xdotool("key", "Escape");
        game.WaitFor(s => Near(game.ColourAt(s, GrassPoint.X, GrassPoint.Y), Grass, 12) && Near(game.ColourAt(s, BannerPoint.X, BannerPoint.Y), StartBanner, 12),
            "the start screen again, undimmed, after a second Esc");

        // Neither tap reached the game: the start screen is still up (checked above), and Esc and Q quit.
        Assert.Equal(0, game.Quit());
    }

    private static readonly (int R, int G, int B) ResumeGreen = (46, 160, 90);

    // The policeman's place on level 1's start screen, in the picture: x, y, width, height.
    private static readonly (int X, int Y, int Width, int Height) Policeman = (78, 500, 30, 50);

    private static bool IsDimmed((int R, int G, int B) now, (int R, int G, int B) was) =>
        now.R + now.G + now.B < (was.R + was.G + was.B) * 0.6;

    // The share of the pixels of a region of the picture that changed clearly between two screens.
    private static double Differing(GameOnScreen game, Png a, Png b, (int X, int Y, int Width, int Height) region)
    {
        int differing = 0;
        int all = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
        {
            for (int x = region.X; x < region.X + region.Width; x++)
            {
                var p = game.ColourAt(a, x, y);
                var q = game.ColourAt(b, x, y);
                all++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    differing++;
                }
            }
        }
        return differing / (double)all;
    }

    private static bool ShowsStartScreen(GameOnScreen game, Png screen) =>
        Near(game.ColourAt(screen, GrassPoint.X, GrassPoint.Y), Grass, 12)
        && Near(game.ColourAt(screen, BannerPoint.X, BannerPoint.Y), StartBanner, 12)
        && game.PictureOf(screen).DistinctColours() > 200;

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
