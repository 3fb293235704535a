using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests.Sound;

/// <summary>
/// Mute and pause pressed on a real keyboard (xdotool key events through the X server) while level 1 is on the
/// screen; what happened is read from the mix the game wrote (--sound-out).
/// </summary>
[Collection(AppCollection.Name)]
public sealed class SoundKeysTests : IDisposable
{
    // A point of the header's grass, which the pause's overlay darkens.
    private static readonly (float X, float Y) HeaderPoint = (15f, 100f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-sound-keys-" + Guid.NewGuid().ToString("N"));

    public SoundKeysTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [ScreenFact]
    public void M_silences_the_game_from_the_moment_it_is_pressed()
    {
        string path = Path.Combine(_folder, "mute.wav");
        using (var game = StartLevelOne(path))
        {
            Thread.Sleep(2000);
            Press(game, "m");
            Thread.Sleep(2000);
            Press(game, "Escape");
            Thread.Sleep(300);
            Press(game, "q");
            Assert.Equal(0, game.WaitForExit());
        }

        var wav = Wav.Read(path);
        var levels = wav.Levels(0.1).ToList();
        // The first frame of a window can take a while, and its time is clamped: leave the first half second out.
        const int Settled = 5;
        int firstSilent = levels.FindIndex(Settled, l => l == 0);
        Assert.True(firstSilent > Settled + 5, $"silent from {firstSilent * 0.1:0.0} s of {wav.Seconds:0.0} s");
        // The tenth of a second in which M was pressed fades out, so it is left out too.
        var before = levels.Skip(Settled).Take(firstSilent - Settled - 1).ToList();
        Assert.True(before.All(l => l > 50), $"quiet before M was pressed: {string.Join(" ", before.Select(l => l.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}");
        // From then on nothing but silence, also through the pause that quitting goes through.
        Assert.All(levels.Skip(firstSilent), l => Assert.Equal(0, l));
        Assert.True(wav.Seconds - (firstSilent * 0.1) > 1.5, $"the silence lasted only {wav.Seconds - (firstSilent * 0.1):0.0} s");
    }

    [ScreenFact]
    public void The_pause_lowers_the_music()
    {
        string path = Path.Combine(_folder, "pause.wav");
        using (var game = StartLevelOne(path))
        {
            Thread.Sleep(2500);
            var lit = game.ColourAt(game.Screen(), HeaderPoint.X, HeaderPoint.Y);
            Press(game, "Escape");
            game.WaitFor(s => game.ColourAt(s, HeaderPoint.X, HeaderPoint.Y).G < lit.G - 40, "the pause's dimmed picture");
            Thread.Sleep(2500);
            Press(game, "q");
            Assert.Equal(0, game.WaitForExit());
        }

        var wav = Wav.Read(path);
        // The music plays at the start screen; the last stretch is the pause. Compare whole seconds of the loop.
        double playing = wav.Rms(0.5, 2.0);
        double paused = wav.Rms(wav.Seconds - 1.5, wav.Seconds - 0.1);
        Assert.True(playing > 200, $"the music played at level {playing:0}");
        Assert.InRange(paused / playing, 0.12, 0.55);
    }

    private GameOnScreen StartLevelOne(string wav)
    {
        var game = GameOnScreen.Start(_folder, "--level", "1", "--seed", "1", "--sound-out", wav);
        game.WaitFor(s => game.PictureOf(s).DistinctColours() > 200, "level 1 on the screen");
        // Without a window manager the keyboard goes to the window under the pointer.
        game.MoveTo(270f, 300f);
        return game;
    }

    // A key pressed as a hand presses it: held for a tenth of a second, longer than a frame.
    private static void Press(GameOnScreen game, string key)
    {
        game.Xdotool("keydown", key);
        Thread.Sleep(100);
        game.Xdotool("keyup", key);
    }
}
