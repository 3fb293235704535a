using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Raylib;
using Cordon.Engine.SceneGraph;
using _Project.Scripts;
using _Project.Scripts.Configs;
using _Project.Scripts.Levels;
using _Project.Scripts.Ui;
using Template.Scripts.Settings;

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
        if (options.Version)
        {
            Console.WriteLine(BuildInfo.VersionLine);
            return 0;
        }
        if (options.CheckLevels)
        {
            return LevelChecker.CheckAll(GameContent.DefaultContentFolder, Console.Out);
        }
        SceneDefinition? demo = null;
        if (options.Demo is { } demoName)
        {
            int code = Demos.Resolve(demoName, Console.Out, Console.Error, out demo);
            if (demo is null)
            {
                return code;
            }
        }
        string? dataFolder = DataFolder.Prepare(options.DataDir, out error);
        if (dataFolder is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }

        var remembered = WindowMemory.Load(dataFolder, Console.Error, out bool rememberedFullscreen);
        var settings = new WindowSettings
        {
            Width = options.SizeGiven ? options.Width : remembered?.Width ?? options.Width,
            Height = options.SizeGiven ? options.Height : remembered?.Height ?? options.Height,
            // Filling the screen is remembered like the size: --fullscreen asks for it, --size for a window.
            Fullscreen = options.Fullscreen || (!options.SizeGiven && rememberedFullscreen),
            // A run of a set number of frames is a scripted one: it must not stop because the window lost focus.
            Pausable = options.Frames == 0,
            MaxFrames = options.Frames,
            // A rate asked for on the command line holds only without waiting for the display's refresh.
            TargetFrameRate = options.Fps,
            VSync = options.Fps == 0,
            ScreenshotPath = options.Screenshot,
            // The solutions are timed in game time at the playthroughs' frame time; a demonstration plays them alike.
            FixedFrameTime = options.Autoplay ? Autoplay.FrameTime : 0f,
        };
        using var window = GameWindow.TryOpen(settings, out error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var runtime = new GameRuntime(new RuntimeOptions { DataFolder = dataFolder, Seed = options.Seed ?? Environment.TickCount });
        runtime.Log.AddSink(new TextLogSink(Console.Error));
        if (options.ResetProgress)
        {
            ResetProgress(runtime, Console.Out);
        }
        if (!InstallGame(runtime, out error))
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        if (options.Level is { } level && level >= runtime.SceneCount)
        {
            Console.Error.WriteLine($"cordon: --level: there is no level {level}; the game has levels 1 to {runtime.SceneCount - 1}");
            return 2;
        }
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
        using var sound = SoundSession.Start(options, runtime, Console.Error, out error);
        if (sound is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        if (demo is not null)
        {
            runtime.LoadScene(demo);
        }
        else
        {
            runtime.LoadScene(options.Level ?? 0);
        }

        var shots = new FrameShots(options, runtime.Log);
        var autoplay = options.Autoplay ? new Autoplay(GameContent.DefaultContentFolder) : null;
        if (autoplay is not null)
        {
            window.BeforeFrame = r => autoplay.BeforeTick(r, Autoplay.FrameTime);
        }
        using var traceFile = OpenTrace(options.Trace, out error);
        if (options.Trace is not null && traceFile is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        var trace = traceFile is null ? null : new PlayTrace(traceFile);
        window.AfterFrame = trace is null ? shots.AfterFrame : (r, picture) =>
        {
            trace.AfterFrame(r);
            shots.AfterFrame(r, picture);
        };
        // The game's hand cursor takes the system pointer's place while it is switched on; every level has one (the
        // boot scene and the demonstration scenes do not).
        window.HidePointer = () => runtime.Scene.BuildIndex > 0 && HandCursorSetting.IsOn(runtime);

        window.Run(runtime);
        // Whether the game quit or the window was closed: the level left stores what leaving it stores.
        runtime.Shutdown();
        trace?.Finish();
        shots.Finish();
        WindowMemory.Save(dataFolder, window.WindowedSize.Width, window.WindowedSize.Height, runtime.Log, window.IsFullscreen);
        if (options.Screenshot is { } path && !SaveScreenshot(renderer, path))
        {
            return 1;
        }
        return shots.Failed ? 1 : 0;
    }

    /// <summary>
    /// Registers the game's templates and fills the build list (index 0 is the boot scene). A bad content file
    /// is refused with <paramref name="error"/> naming the file, the field and the reason.
    /// </summary>
    public static bool InstallGame(GameRuntime runtime, out string error)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            GameContent.Install(runtime);
            error = "";
            return true;
        }
        catch (Exception failure) when (failure is ContentException or BuildSettingsException)
        {
            error = failure.Message;
            return false;
        }
    }

    // The trace's file, created (or emptied) now; null with the reason when it cannot be written.
    private static StreamWriter? OpenTrace(string? path, out string error)
    {
        error = "";
        if (path is null)
        {
            return null;
        }
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }
            return new StreamWriter(full, append: false);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--trace: cannot write '{path}': {failure.Message}";
            return null;
        }
    }

    /// <summary>Clears every stored preference (progress, money, settings) and writes what was cleared.</summary>
    public static void ResetProgress(GameRuntime runtime, TextWriter output)
    {
        var stored = runtime.Preferences.Snapshot();
        if (stored.Count == 0)
        {
            output.WriteLine("cordon: --reset-progress: nothing was stored");
            return;
        }
        foreach (var (key, value) in stored)
        {
            runtime.Preferences.DeleteKey(key);
            output.WriteLine($"cordon: --reset-progress: cleared {key} (was {value})");
        }
    }

    /// <summary>Writes the last frame's picture asked for with --screenshot; false, with the reason on standard error, when it could not be written.</summary>
    internal static bool SaveScreenshot(SceneRenderer renderer, string path)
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
