using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using _Project.Scripts;
using _Project.Scripts.Levels;
using Cordon.Engine.Core;
using Cordon.Engine.Raylib;
using Cordon.Engine.Rendering;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Preferences;
using Template.Scripts.Levels;

namespace Cordon.Bench.Quick;

/// <summary>
/// The shipped game in the window: <c>render.level_frame_ms_median</c>, the whole frame (input, step, drawing,
/// presenting; no vsync) at 540×960 while the last level is played by its scripted solution, beside
/// <c>render.empty_frame_ms_median</c>, a camera-only scene in the same window before and after; and
/// <c>app.first_frame_ms</c>, the median over a few starts of the built program (app/bin/Release) from its process
/// start to the first drawn frame of level 1, as the program itself reports with --report-first-frame. Needs a
/// display: run it under xvfb-run on a machine without one.
/// </summary>
public sealed partial class LevelRenderQuick : IQuickMeasure
{
    private const float FrameTime = 0.02f;
    private const int EmptyFrames = 150;
    private const int WarmUpFrames = 30;
    private const int MaxLevelFrames = 3000;
    private const int AppStarts = 5;

    public string Area => "level";

    public void Run(MetricSink sink)
    {
        if (!DisplayProbe.CanOpenWindow(out string why))
        {
            Console.Error.WriteLine($"level: figures skipped: {why}");
            Console.Error.WriteLine("level: run them as: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/Cordon.Bench -- quick level");
            return;
        }
        // The program's starts come first: a child process started while this process has a window open has
        // crashed it before.
        MeasureFirstFrame(sink);
        MeasureLevel(sink);
    }

    private static void MeasureFirstFrame(MetricSink sink)
    {
        string? app = FindApp();
        if (app is null)
        {
            Console.Error.WriteLine("level: app.first_frame_ms skipped: build the program first (dotnet build app -c Release)");
            return;
        }
        var times = new List<double>(AppStarts);
        for (int i = 0; i < AppStarts; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "cordon-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                if (StartOnce(app, data) is { } ms)
                {
                    times.Add(ms);
                }
            }
            finally
            {
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }
        if (times.Count == 0)
        {
            Console.Error.WriteLine("level: app.first_frame_ms: the program never reported its first frame");
            return;
        }
        sink.Report("app.first_frame_ms", Measure.Median([.. times]), "ms");
    }

    private static double? StartOnce(string app, string dataFolder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { app, "--frames", "10", "--report-first-frame", "--seed", "1", "--data-dir", dataFolder })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
        _ = error.Result;
        var line = FirstFrameLine().Match(output);
        return line.Success ? double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    // The program built beside this one in the same checkout: bench/Cordon.Bench/bin/<config>/<tfm>/ → app/bin/Release/<tfm>/.
    private static string? FindApp()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        for (var at = folder; at is not null; at = at.Parent)
        {
            string candidate = Path.Combine(at.FullName, "app", "bin", "Release", folder.Name, "cordon.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static void MeasureLevel(MetricSink sink)
    {
        using var window = GameWindow.TryOpen(
            new WindowSettings { Width = 540, Height = 960, VSync = false, Pausable = false, FixedFrameTime = FrameTime, Title = "Cordon bench" },
            out string why) ?? throw new InvalidOperationException(why);
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Seed = 3 });
        GameContent.Install(runtime);
        using var renderer = window.Attach(runtime);
        renderer.Uncapped = true;

        var empty = new SceneDefinition("Empty", AddCamera);
        var emptyTimes = new List<double>(2 * EmptyFrames);
        runtime.LoadScene(empty);
        TimeFrames(window, runtime, renderer, EmptyFrames, emptyTimes);

        var files = BuildListFile.Load(GameContent.DefaultContentFolder);
        var solution = Solution.Load(Path.Combine(GameContent.DefaultContentFolder, "levels", "solutions", Path.GetFileName(files[^1])));
        var player = new SolutionPlayer(solution);
        window.BeforeFrame = r => player.BeforeTick(r, FrameTime);
        runtime.LoadScene(files.Count);
        window.Step(runtime, renderer);
        var handler = runtime.Scene.FindFirst<FinishLevelHandler>()!;
        var levelTimes = new List<double>(MaxLevelFrames);
        int frames = 0;
        while (frames < MaxLevelFrames && !(handler.Success?.IsShown ?? false) && !(handler.Fail?.IsShown ?? false))
        {
            long start = Stopwatch.GetTimestamp();
            window.Step(runtime, renderer);
            long end = Stopwatch.GetTimestamp();
            frames++;
            if (player.Started && frames > WarmUpFrames)
            {
                levelTimes.Add((end - start) * (1000.0 / Stopwatch.Frequency));
            }
        }
        window.BeforeFrame = null;
        bool won = handler.Success?.IsShown ?? false;

        runtime.LoadScene(empty);
        TimeFrames(window, runtime, renderer, EmptyFrames, emptyTimes);

        if (!won)
        {
            Console.Error.WriteLine($"level: the last level was not won by its solution in the window ({frames} frames); the figure covers the frames played");
        }
        sink.Report("render.level_frame_ms_median", Measure.Median([.. levelTimes]), "ms");
        sink.Report("render.empty_frame_ms_median", Measure.Median([.. emptyTimes]), "ms");
        sink.Report("render.level_frames_timed", levelTimes.Count, "frames");
    }

    private static void TimeFrames(GameWindow window, GameRuntime runtime, SceneRenderer renderer, int count, List<double> times)
    {
        for (int i = 0; i < WarmUpFrames; i++)
        {
            window.Step(runtime, renderer);
        }
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            window.Step(runtime, renderer);
            times.Add((Stopwatch.GetTimestamp() - start) * (1000.0 / Stopwatch.Frequency));
        }
    }

    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 30f, -25f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
    }

    [GeneratedRegex(@"cordon: first frame of level \d+ drawn (\d+) ms after the process start")]
    private static partial Regex FirstFrameLine();
}
