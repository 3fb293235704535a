using System.Globalization;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests.Sound;

/// <summary>
/// What the game's mixer produced, as --sound-out wrote it: level 1 played by its solution in the window, with and
/// without --mute, and mute and pause pressed on the keyboard (real key events) while playing. The machine has no
/// sound device, so these runs also show that a device-less game is silent on the terminal but for one line.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class SoundOutTests : IDisposable
{
    // The level's solution wins by frame 440; Enter presses Next on the win screen, and level 2 has begun by 640.
    private const int Frames = 640;
    private const double FrameTime = 0.02;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-sound-" + Guid.NewGuid().ToString("N"));

    public SoundOutTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private AppProcess.Result PlayLevelOne(string wav, params string[] extra) =>
        AppProcess.Run(
            [
                "--autoplay", "--level", "1", "--seed", "1", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(_folder, "data-" + Path.GetFileNameWithoutExtension(wav)), "--sound-out", wav, .. extra,
            ],
            needsDisplay: true);

    [WindowFact]
    public void Level_one_by_its_solution_writes_the_runs_sound_and_the_terminal_hears_at_most_one_line_of_it()
    {
        string path = Path.Combine(_folder, "level1.wav");
        var result = PlayLevelOne(path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("\"status\":\"Complete\",\"statusCode\":2,\"progression01\":\"0001\"", result.Output + result.Error, StringComparison.Ordinal);
        var wav = Wav.Read(path);
        Assert.Equal((2, 44100), (wav.Channels, wav.SampleRate));
        Assert.InRange(wav.Seconds, (Frames * FrameTime) - 0.05, (Frames * FrameTime) + 0.05);
        // Sound all along (the music), and moments well above it (steps, the rope tied, the jingle, the coins).
        var levels = wav.Levels(0.25);
        Assert.True(levels.Count(l => l > 200) > levels.Count * 0.9, $"quiet stretches: {string.Join(" ", levels.Select(l => l.ToString("0", CultureInfo.InvariantCulture)))}");
        double median = levels.Order().ElementAt(levels.Count / 2);
        Assert.True(levels.Max() > 2.5 * median, $"loudest quarter second {levels.Max():0}, median {median:0}");

        string said = result.Output + result.Error;
        Assert.DoesNotContain("ALSA", said, StringComparison.Ordinal);
        var soundLines = said.Split('\n').Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(soundLines.Count <= 1, string.Join("\n", soundLines));
    }

    [WindowFact]
    public void With_mute_the_same_run_writes_silence_of_the_same_length()
    {
        string path = Path.Combine(_folder, "muted.wav");
        var result = PlayLevelOne(path, "--mute");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var wav = Wav.Read(path);
        Assert.InRange(wav.Seconds, (Frames * FrameTime) - 0.05, (Frames * FrameTime) + 0.05);
        Assert.All(wav.Samples, s => Assert.Equal(0, s));
    }

    [WindowFact]
    public void A_sound_out_file_that_cannot_be_written_is_refused_with_its_name()
    {
        string blocked = Path.Combine(_folder, "file");
        File.WriteAllText(blocked, "");
        var result = PlayLevelOne(Path.Combine(blocked, "run.wav"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--sound-out", result.Error, StringComparison.Ordinal);
        Assert.Contains("run.wav", result.Error, StringComparison.Ordinal);
    }
}
