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
/// <c>render.empty_frame_ms_median</c>, a camera-only scene in the same window before and after, their ratio
/// <c>render.level_ratio_vs_empty</c>, and the level frame's median <c>render.level_draw_calls</c> (meshes drawn, a
/// merged static mesh, a batch of small meshes and the copy of the static layer counting once each) beside
/// <c>render.level_renderers_drawn</c> (the renderers those draws stand for: one draw each without merging), with
/// <c>render.level_alloc_bytes_per_frame</c> over the timed frames (the batches' growth in the first seconds
/// included); and
/// <c>app.first_frame_ms</c>, the median over a few starts of the built program (app/bin/Release) from its process
/// start to the first drawn frame of level 1, as the program itself reports with --report-first-frame, beside
/// <c>app.first_frame_ms_published</c>, the same for the build ./publish.sh left in dist/ (with their ratio and
/// <c>publish.linux_folder_mb</c>, that folder's size). Needs a display: run it under xvfb-run on a machine without one.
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
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string[] built = [dotnet, app];
        string? published = FindPublished();
        if (published is null)
        {
            Console.Error.WriteLine("level: app.first_frame_ms_published skipped: publish first (./publish.sh linux-x64)");
        }
        // The two builds start in turns, so a busy moment of the machine falls on both alike.
        var times = new List<double>(AppStarts);
        var publishedTimes = new List<double>(AppStarts);
        for (int i = 0; i < AppStarts; i++)
        {
            if (StartOnce(built) is { } ms)
            {
                times.Add(ms);
            }
            if (published is not null && StartOnce([published]) is { } publishedMs)
            {
                publishedTimes.Add(publishedMs);
            }
        }
        if (times.Count == 0)
        {
            Console.Error.WriteLine("level: app.first_frame_ms: the program never reported its first frame");
            return;
        }
        double median = Measure.Median([.. times]);
        sink.Report("app.first_frame_ms", median, "ms");
        if (published is not null && publishedTimes.Count > 0)
        {
            double publishedMedian = Measure.Median([.. publishedTimes]);
            sink.Report("app.first_frame_ms_published", publishedMedian, "ms");
            sink.Report("app.first_frame_published_ratio", publishedMedian / median, "x");
            string folder = Path.GetDirectoryName(published)!;
            long bytes = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            sink.Report("publish.linux_folder_mb", bytes / (1024.0 * 1024.0), "MB");
        }
    }

    /// <summary>Starts <paramref name="command"/> once with a data folder of its own; the reported milliseconds, or null.</summary>
    private static double? StartOnce(string[] command)
    {
        string data = Path.Combine(Path.GetTempPath(), "cordon-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo(command[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in command.Skip(1).Concat(["--frames", "10", "--report-first-frame", "--seed", "1", "--data-dir", data]))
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
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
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

    // The newest Linux build ./publish.sh left in dist/ of the same checkout.
    private static string? FindPublished()
    {
        for (var at = new DirectoryInfo(AppContext.BaseDirectory); at is not null; at = at.Parent)
        {
            string dist = Path.Combine(at.FullName, "dist");
            if (File.Exists(Path.Combine(at.FullName, "publish.sh")) && Directory.Exists(dist))
            {
                return Directory.EnumerateDirectories(dist, "cordon-*-linux-x64")
                    .Select(d => Path.Combine(d, "cordon"))
                    .Where(File.Exists)
                    .OrderByDescending(File.GetLastWriteTimeUtc)
                    .FirstOrDefault();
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
        var draws = new List<double>(MaxLevelFrames);
        var renderersDrawn = new List<double>(MaxLevelFrames);
        int frames = 0;
        long allocatedBefore = 0;
        long allocated = 0;
        while (frames < MaxLevelFrames && !(handler.Success?.IsShown ?? false) && !(handler.Fail?.IsShown ?? false))
        {
            long start = Stopwatch.GetTimestamp();
            window.Step(runtime, renderer);
            long end = Stopwatch.GetTimestamp();
            frames++;
            if (player.Started && frames > WarmUpFrames)
            {
                if (levelTimes.Count == 0)
                {
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                }
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                levelTimes.Add((end - start) * (1000.0 / Stopwatch.Frequency));
                draws.Add(renderer.MeshDrawsLastFrame);
                renderersDrawn.Add(renderer.RenderersDrawnLastFrame);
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
        double level = Measure.Median([.. levelTimes]);
        double bare = Measure.Median([.. emptyTimes]);
        sink.Report("render.level_frame_ms_median", level, "ms");
        sink.Report("render.empty_frame_ms_median", bare, "ms");
        sink.Report("render.level_ratio_vs_empty", level / bare, "x");
        sink.Report("render.level_draw_calls", Measure.Median([.. draws]), "draws");
        sink.Report("render.level_renderers_drawn", Measure.Median([.. renderersDrawn]), "renderers");
        sink.Report("render.level_frames_timed", levelTimes.Count, "frames");
        sink.Report("render.level_alloc_bytes_per_frame", levelTimes.Count > 1 ? (double)allocated / (levelTimes.Count - 1) : 0, "bytes");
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
