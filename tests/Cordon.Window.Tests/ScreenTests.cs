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
    // The grass at the picture's top left corner; the settings key beside it shows once a level is played. The tests
    // read kinds of colour (grass green, a dark key, a light card) rather than exact shades, which the art may change.
    private static readonly (float X, float Y) GrassPoint = (15f, 20f);
    private static readonly (float X, float Y) SettingsKey = (33f, 52f);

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
            s => SettingsKeyShown(game, s) && Differing(game, before, s, Policeman) > 0.15,
            "the level started (its settings key shown) and the policeman walked away from where he stood", seconds: 20);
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
        game.WaitFor(s => IsGrass(game.ColourAt(s, GrassPoint.X, GrassPoint.Y)) && !SettingsKeyShown(game, s),
            "the start screen again, undimmed, after a second Esc");

        // Neither tap reached the game: the start screen is still up (checked above), and Esc and Q quit.
        Assert.Equal(0, game.Quit());
    }

    [ScreenFact]
    public void F11_makes_the_window_the_size_of_the_screen_and_the_picture_fills_it_in_shape()
    {
        using var game = GameOnScreen.Start(_folder, "--seed", "1", "--size", "540x960");
        game.WaitFor(s => ShowsStartScreen(game, s), "level 1's start screen");
        Assert.Equal((540, 960), (game.Geometry.Width, game.Geometry.Height));

        game.Xdotool("key", "F11");
        var full = WaitForGeometry(game, (0, 0, game.Display.Width, game.Display.Height), "the window filling the screen after F11");
        // The picture is letterboxed into the screen: as high as the screen, 9:16 wide, centred.
        var box = game.Picture;
        Assert.Equal(game.Display.Height, (int)box.Height);
        Assert.InRange(box.Width, game.Display.Height * 9f / 16f - 1f, game.Display.Height * 9f / 16f + 1f);
        var screen = game.WaitFor(s => ShowsStartScreen(game, s), "the start screen drawn at the screen's height");
        // The bars beside it are the window's own, not the bare black root window of the X server behind it.
        var bar = screen.Pixel(5, game.Display.Height / 2);
        Assert.True(bar.R + bar.G + bar.B > 0, $"the screen's edge reads {bar}: the window does not reach it");
        Assert.Equal(full, game.Geometry);

        game.Xdotool("key", "F11");
        WaitForGeometry(game, (-1, -1, 540, 960), "the window back at its size after a second F11");
        Assert.Equal(0, game.Quit());
        Assert.Equal("""{"width":540,"height":960}""", File.ReadAllText(Path.Combine(_folder, "data", "window.json")));
    }

    [ScreenFact]
    public void Fullscreen_from_the_command_line_fills_the_screen_and_is_remembered_for_the_next_start()
    {
        using (var game = GameOnScreen.Start(_folder, "--seed", "1", "--fullscreen"))
        {
            WaitForGeometry(game, (0, 0, game.Display.Width, game.Display.Height), "the window filling the screen with --fullscreen");
            game.WaitFor(s => ShowsStartScreen(game, s), "the start screen drawn at the screen's height");
            Assert.Equal(0, game.Quit());
        }
        Assert.Contains("\"fullscreen\":true", File.ReadAllText(Path.Combine(_folder, "data", "window.json")), StringComparison.Ordinal);

        using var again = GameOnScreen.Start(_folder, "--seed", "1");
        WaitForGeometry(again, (0, 0, again.Display.Width, again.Display.Height), "the window filling the screen again without --fullscreen");
    }

    [ScreenFact]
    public void The_settings_key_opens_its_panel_and_the_game_stands_still_until_it_closes()
    {
        using var game = GameOnScreen.Start(_folder, "--seed", "1", "--size", "540x960");
        game.WaitFor(s => ShowsStartScreen(game, s), "level 1's start screen");
        game.Click(270f, 470f);
        game.WaitFor(s => SettingsKeyShown(game, s), "the settings key at the top left once the level started");
        // The tutorial hint's press, so that the reporters run.
        game.Click(270f, 470f);
        Thread.Sleep(500);

        game.Click(55f, 60f);
        var open = game.WaitFor(s => IsCard(game.ColourAt(s, SettingsPanel.X, SettingsPanel.Y)), "the settings panel after a click on its key");
        Thread.Sleep(1000);
        var later = game.Screen();
        // Nothing moves under the open panel: the reporters stand still.
        Assert.True(Differing(game, open, later, (0, 500, 540, 440)) < 0.002, "the picture under the open panel changed");
        Assert.True(IsGrass(game.ColourAt(later, GrassPoint.X, GrassPoint.Y)), "the pause overlay draws under the settings panel");

        game.Xdotool("key", "Escape");
        game.WaitFor(s => !IsCard(game.ColourAt(s, SettingsPanel.X, SettingsPanel.Y)), "the panel closed by Esc");
        Assert.Equal(0, game.Quit());
    }

    // The settings key's dark shade at the picture's top left, and a point of the open panel's card.
    private static readonly (float X, float Y) SettingsPanel = (170f, 230f);

    private static (int X, int Y, int Width, int Height) WaitForGeometry(GameOnScreen game, (int X, int Y, int Width, int Height) wanted, string what)
    {
        for (int i = 0; i < 100; i++)
        {
            game.RefreshGeometry();
            var g = game.Geometry;
            if ((wanted.X < 0 || g.X == wanted.X) && (wanted.Y < 0 || g.Y == wanted.Y) && g.Width == wanted.Width && g.Height == wanted.Height)
            {
                return g;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"{what}: the window is {game.Geometry}, not {wanted}");
        return default;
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
        IsGrass(game.ColourAt(screen, GrassPoint.X, GrassPoint.Y))
        && !SettingsKeyShown(game, screen)
        && game.PictureOf(screen).DistinctColours() > 200;

    private static bool SettingsKeyShown(GameOnScreen game, Png screen)
    {
        var key = game.ColourAt(screen, SettingsKey.X, SettingsKey.Y);
        return key.R + key.G + key.B < 330 && !IsGrass(key);
    }

    private static bool IsGrass((int R, int G, int B) c) => c.G >= c.R + 25 && c.G >= c.B + 25 && c.G > 120;

    // The settings panel's light card.
    private static bool IsCard((int R, int G, int B) c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
