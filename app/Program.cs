using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Raylib;

namespace Cordon.App;

/// <summary>
/// Parses the command line, prepares the data folder, opens the window and runs the build list from the boot
/// scene. Exit codes: 0 done, 1 a failure while running (for example the screenshot could not be written),
/// 2 bad arguments, no data folder, or no display.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        string? dataFolder = DataFolder.Prepare(options.DataDir, out error);
        if (dataFolder is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }

        var settings = new WindowSettings
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
        };
        using var window = GameWindow.TryOpen(settings, out error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var runtime = new GameRuntime(new RuntimeOptions { DataFolder = dataFolder, Seed = Environment.TickCount });
        runtime.Log.AddSink(new TextLogSink(Console.Error));
        SceneRenderer renderer;
        try
        {
            renderer = window.Attach(runtime);
        }
        catch (Exception failure) when (failure is InvalidOperationException or FileNotFoundException)
        {
            // The drawing could not be set up (no OpenGL 3.3, or a file missing from the installation).
            Console.Error.WriteLine($"cordon: cannot draw in the window: {failure.Message}");
            return 2;
        }
        using var drawing = renderer;
        FillBuildList(runtime, renderer);
        runtime.LoadScene(0);

        window.Run(runtime);
        if (options.Screenshot is { } path && !SaveScreenshot(renderer, path))
        {
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The scenes the app can load, by build index (index 0 is the boot scene). Until the game's build list is
    /// wired in here, the app's own welcome scene is the only entry, with its title painter.
    /// </summary>
    public static void FillBuildList(GameRuntime runtime, SceneRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(renderer);
        runtime.BuildList.Clear();
        runtime.BuildList.Add(WelcomeScene.Definition);
        renderer.AddOverlayPainter(new WelcomeOverlay());
    }

    private static bool SaveScreenshot(SceneRenderer renderer, string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            if (renderer.SavePicture(full))
            {
                return true;
            }
            Console.Error.WriteLine($"cordon: could not write the screenshot '{full}'");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cordon: could not write the screenshot '{path}': {failure.Message}");
        }
        return false;
    }
}
