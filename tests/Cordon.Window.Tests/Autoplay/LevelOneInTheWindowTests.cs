using System.Text.RegularExpressions;
using Cordon.Window.Tests.Support;

namespace Cordon.Window.Tests.Autoplay;

/// <summary>
/// The real program in its window, from a new player's first start: the boot scene, level 1's start screen, play with
/// the rope out and the win screen, with the level's scripted solution as the input (--autoplay) and pictures taken
/// along the way (--screenshot-at). A demonstration run ticks at a fixed frame time, so the frames are the same on
/// every machine. On the win screen the demonstration presses Enter, as a keyboard player would, for the next level.
/// </summary>
[Collection(AppCollection.Name)]
public sealed partial class LevelOneInTheWindowTests : IDisposable
{
    // The level's first frames show its start screen; by frame 130 the policeman has walked the rope out across the
    // reporter's way; the win screen is up from about frame 440 until the autoplay presses Next, 2.5 s later.
    private const int StartFrame = 6;
    private const int PlayFrame = 130;
    private const int WinFrame = 480;

    // Enter has pressed Next by then, and level 2 has started.
    private const int LastFrame = 640;

    // The win screen's Next button: its colour and a point inside it in the 540×960 picture.
    private static readonly (int R, int G, int B) NextButtonColour = (51, 189, 102);
    private static readonly (int X, int Y) NextButtonPoint = (270, 640);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cordon-autoplay-" + Guid.NewGuid().ToString("N"));

    public LevelOneInTheWindowTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void Level_one_plays_from_the_start_screen_to_the_win_screen_and_the_pictures_show_each_stage()
    {
        string start = Path.Combine(_folder, "start.png");
        string play = Path.Combine(_folder, "play.png");
        string win = Path.Combine(_folder, "win.png");
        var result = AppProcess.Run(
            [
                "--autoplay", "--report-first-frame", "--seed", "1", "--frames", LastFrame.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(_folder, "data"),
                "--screenshot-at", $"{WinFrame}={win}", "--screenshot-at", $"{StartFrame}={start}", "--screenshot-at", $"{PlayFrame}={play}",
            ],
            needsDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Enter on the win screen pressed Next: level 1 recorded as complete, level 2 started.
        string said = result.Output + result.Error;
        Assert.Contains("\"status\":\"Complete\",\"statusCode\":2,\"progression01\":\"0001\"", said, StringComparison.Ordinal);
        Assert.Contains("\"status\":\"Start\",\"statusCode\":1,\"progression01\":\"0002\"", said, StringComparison.Ordinal);
        var firstFrame = FirstFrameLine().Match(result.Output);
        Assert.True(firstFrame.Success, $"no first-frame line in: {result.Output}");
        Assert.True(int.Parse(firstFrame.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);

        var pictures = new[] { Png.Read(start), Png.Read(play), Png.Read(win) };
        foreach (var png in pictures)
        {
            Assert.Equal((540, 960), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours");
        }
        for (int a = 0; a < pictures.Length; a++)
        {
            for (int b = a + 1; b < pictures.Length; b++)
            {
                double differing = DifferingShare(pictures[a], pictures[b]);
                Assert.True(differing > 0.02, $"pictures {a} and {b} differ in only {differing:P1} of their pixels");
            }
        }

        // The rope out: far more of the rope's yellow than on the start screen (where only the crime place's tape
        // and the rope's first stretch at the car are yellow).
        int yellowAtStart = Count(pictures[0], IsRopeYellow);
        int yellowInPlay = Count(pictures[1], IsRopeYellow);
        Assert.True(yellowInPlay > yellowAtStart + 150, $"rope yellow: {yellowAtStart} pixels at the start, {yellowInPlay} in play");

        var next = pictures[2].Pixel(NextButtonPoint.X, NextButtonPoint.Y);
        Assert.True(Near((next.R, next.G, next.B), NextButtonColour, 16), $"the win screen's Next button reads {next} at {NextButtonPoint}");
        Assert.False(Near(Colour(pictures[1], NextButtonPoint), NextButtonColour, 16), "the Next button's colour is already there in play");
    }

    [GeneratedRegex(@"cordon: first frame of level 1 drawn (\d+) ms after the process start")]
    private static partial Regex FirstFrameLine();

    private static (int R, int G, int B) Colour(Png png, (int X, int Y) at)
    {
        var p = png.Pixel(at.X, at.Y);
        return (p.R, p.G, p.B);
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static bool IsRopeYellow(byte r, byte g, byte b) => r > 200 && g > 170 && b < 110;

    private static int Count(Png png, Func<byte, byte, byte, bool> test)
    {
        int count = 0;
        for (int i = 0; i < png.Rgba.Length; i += 4)
        {
            if (test(png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]))
            {
                count++;
            }
        }
        return count;
    }

    private static double DifferingShare(Png a, Png b)
    {
        int differing = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 24)
            {
                differing++;
            }
        }
        return differing / (double)(a.Rgba.Length / 4);
    }
}
