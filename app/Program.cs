using Cordon.Engine.Core;
using Cordon.Engine.Diagnostics;
using System.Runtime.InteropServices;
using Cordon.App.Identity;
using Cordon.App.Reports;
using Cordon.Engine.Raylib;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Storage;
using _Project.Scripts;
using _Project.Scripts.Levels;
using Template.Scripts.Levels;
using _Project.Scripts.Ui;

namespace Cordon.App;

/// <summary>
/// Parses the command line, prepares the data folder, opens the window and runs the build list from the boot
/// scene. Exit codes: 0 done, 1 a failure while running (for example the screenshot could not be written),
/// 2 bad arguments, no data folder, or no display, 3 stopped on a failure nothing handled (a crash report names it).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A failure nothing else handles, here or on another thread, leaves a crash report in the data folder.
        using var guard = new CrashGuard(Console.Error, () => DateTime.UtcNow);
        guard.WatchOtherThreads();
        try
        {
            return Run(args, guard);
        }
        catch (Exception failure)
        {
            return guard.Report(failure);
        }
    }

    private static int Run(string[] args, CrashGuard guard)
    {
        var options = CommandLine.Parse(args, out string error);
        if (options is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        if (!TestFault.TryParse(Environment.GetEnvironmentVariable(TestFault.Variable), out var fault, out error))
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
            return ProofPictures.Check(options, Console.Out, Console.Error);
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
        var content = ContentStart.Read(options, Console.Error);
        if (content is null)
        {
            return 2;
        }
        string? dataFolder = DataFolder.Prepare(options.DataDir, out error);
        if (dataFolder is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        guard.Open(dataFolder, $"{BuildInfo.VersionLine} on {RuntimeInformation.OSDescription}; arguments: {string.Join(' ', args)}");
        fault?.AtStartOfRun();

        var sounds = SoundSession.SynthesiseSounds();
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
            FixedFrameTime = options.Autoplay || options.Record is not null ? Autoplay.FrameTime : 0f,
            IconPath = Path.Combine(AppContext.BaseDirectory, IconFiles.PngName),
        };
        using var window = GameWindow.TryOpen(settings, out error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = dataFolder,
            Seed = options.Seed ?? Environment.TickCount,
            // A level file tried out is not the player's game: his progress and money stay as they are.
            Preferences = options.LevelFile is null ? null : new Cordon.Engine.Preferences.MemoryPreferences(),
        });
        runtime.Log.AddSink(new TextLogSink(Console.Error));
        runtime.Log.AddSink(guard.Log);
        if (options.ResetProgress)
        {
            ResetProgress(runtime, Console.Out);
        }
        GameContent.Install(runtime, content);
        if (options.Level is { } level && level >= runtime.SceneCount)
        {
            Console.Error.WriteLine($"cordon: --level: there is no level {options.LevelText}; the game has levels 1 to {runtime.SceneCount - 1}");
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
        using var sound = SoundSession.Start(options, runtime, sounds, Console.Error, out error);
        if (sound is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        if (demo is not null)
        {
            runtime.LoadScene(demo);
        }
        else if (options.Level is { } chosen)
        {
            // A level named on the command line is played for this run: it shows its own number and its win does
            // not move the stored progress on past levels the player has not reached.
            SceneProgression.ChooseForRun(runtime, chosen);
            runtime.LoadScene(chosen);
        }
        else
        {
            runtime.LoadScene(0);
        }

        var shots = new FrameShots(options, runtime.Log);
        var autoplay = options.Autoplay ? new Autoplay(content) : null;
        var watch = options.Watch ? new LevelWatch(ContentStart.FolderOf(options), options.LevelFile!, Console.Out) { Reloaded = c => autoplay?.Use(c) } : null;
        if (autoplay is not null || watch is not null)
        {
            window.BeforeFrame = r =>
            {
                watch?.BeforeFrame(r);
                autoplay?.BeforeTick(r, Autoplay.FrameTime);
            };
        }
        var recording = options.Record is null ? null : new Recording(options.Record, Console.Out);
        using var traceFile = OpenTrace(options.Trace, out error);
        if (options.Trace is not null && traceFile is null)
        {
            Console.Error.WriteLine($"cordon: {error}");
            return 2;
        }
        var trace = traceFile is null ? null : new PlayTrace(traceFile);
        window.AfterFrame = trace is null && recording is null && fault is null ? shots.AfterFrame : (r, picture) =>
        {
            trace?.AfterFrame(r);
            recording?.AfterFrame(r);
            shots.AfterFrame(r, picture);
            fault?.AfterFrame(r);
        };
        // The game's hand cursor takes the system pointer's place while it is switched on; every level has one (the
        // boot scene and the demonstration scenes do not).
        window.HidePointer = () => runtime.Scene.BuildIndex > 0 && HandCursorSetting.IsOn(runtime);

        window.Run(runtime);
        // Whether the game quit or the window was closed: the level left stores what leaving it stores.
        runtime.Shutdown();
        trace?.Finish();
        recording?.Finish();
        shots.Finish();
        WindowMemory.Save(dataFolder, window.WindowedSize.Width, window.WindowedSize.Height, runtime.Log, window.IsFullscreen);
        if (options.Screenshot is { } path && !SaveScreenshot(renderer, path))
        {
            return 1;
        }
        return shots.Failed || recording is { Ok: false } ? 1 : 0;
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
            // Flushed line by line, so that a run that is killed still leaves its trace up to the last frame.
            return new StreamWriter(full, append: false) { AutoFlush = true };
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
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            byte[]? png = renderer.EncodePicture(out string problem);
            if (png is null)
            {
                Console.Error.WriteLine($"cordon: could not write the screenshot '{full}': {problem}");
                return false;
            }
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            AtomicFile.WriteAllBytes(full, png);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cordon: could not write the screenshot '{full}': {failure.Message}");
        }
        return false;
    }
}
