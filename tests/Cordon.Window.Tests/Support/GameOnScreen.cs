using System.Diagnostics;
using System.Globalization;
using Cordon.Engine.Raylib;

namespace Cordon.Window.Tests.Support;

/// <summary>
/// The built game started as a child process on a <see cref="VirtualDisplay"/> of its own, seen only through the X
/// server's picture of the screen and driven only by real input events (xdotool), as a player meets it. Points are
/// given in the game's 540×960 picture and mapped to the screen through the window's place and its letterbox.
/// </summary>
public sealed class GameOnScreen : IDisposable
{
    /// <summary>Width and height of the picture that points are given in.</summary>
    public const float PictureWidth = 540f;

    public const float PictureHeight = 960f;

    private readonly Process _game;
    private readonly System.Text.StringBuilder _log = new();
    private readonly string _folder;

    private GameOnScreen(VirtualDisplay display, Process game, string folder)
    {
        Display = display;
        _game = game;
        _folder = folder;
    }

    public VirtualDisplay Display { get; }

    /// <summary>The X window's id (as xdotool names it).</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>The window's place and size on the screen, in pixels.</summary>
    public (int X, int Y, int Width, int Height) Geometry { get; private set; }

    /// <summary>What the game printed so far.</summary>
    public string Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToString();
            }
        }
    }

    /// <summary>
    /// Starts a fresh X server and the game on it with <paramref name="args"/> (a data folder of its own under
    /// <paramref name="folder"/>) and waits for its window.
    /// </summary>
    public static GameOnScreen Start(string folder, params string[] args) => Start(folder, new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="Start(string, string[])"/>, with <paramref name="environment"/> added to the game's environment.</summary>
    public static GameOnScreen Start(string folder, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        // Under a virtual X server the software OpenGL now and then dies while the window is being created (a
        // segmentation fault in the driver, exit 139), more often while the machine is busy: such a start is tried
        // again on a fresh server, five times in all. A fault of the game itself would repeat every time and still
        // fail the test.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return StartOnce(folder, environment, args);
            }
            catch (WindowCrashedException) when (attempt < 5)
            {
            }
        }
    }

    private static GameOnScreen StartOnce(string folder, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var display = VirtualDisplay.Start();
        if (!display.WaitUntilAnswering(TimeSpan.FromSeconds(20)))
        {
            display.Dispose();
            throw new WindowCrashedException();
        }
        GameOnScreen? screen = null;
        try
        {
            var command = AppUnderTest.Command();
            var start = new ProcessStartInfo(command[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (string a in command.Skip(1))
            {
                start.ArgumentList.Add(a);
            }
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.Combine(folder, "data"));
            foreach (string a in args)
            {
                start.ArgumentList.Add(a);
            }
            foreach (var (key, value) in display.Environment.Concat(environment))
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
            var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            screen = new GameOnScreen(display, game, folder);
            game.OutputDataReceived += (_, e) => screen.Append(e.Data);
            game.ErrorDataReceived += (_, e) => screen.Append(e.Data);
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            screen.WaitForWindow();
            return screen;
        }
        catch
        {
            // The game (if it started) goes with its display.
            if (screen is not null)
            {
                screen.Dispose();
            }
            else
            {
                display.Dispose();
            }
            throw;
        }
    }

    private const int SegmentationFault = 139;

    private sealed class WindowCrashedException : Exception
    {
        public WindowCrashedException()
            : base("the game died in the graphics driver while its window was being made (exit 139)")
        {
        }
    }

    /// <summary>Where the picture sits on the screen now, in screen pixels.</summary>
    public Letterbox Picture
    {
        get
        {
            var box = Letterbox.Fit(Geometry.Width, Geometry.Height, 1f);
            return box with { X = box.X + Geometry.X, Y = box.Y + Geometry.Y };
        }
    }

    /// <summary>A point of the 540×960 picture as a pixel of the screen.</summary>
    public (int X, int Y) ToScreen(float x, float y)
    {
        var box = Picture;
        return ((int)MathF.Round(box.X + x / PictureWidth * box.Width), (int)MathF.Round(box.Y + y / PictureHeight * box.Height));
    }

    /// <summary>The whole screen now, as the X server shows it.</summary>
    public Png Screen() => Display.Capture();

    /// <summary>The screen's pixel under a point of the picture.</summary>
    public (int R, int G, int B) ColourAt(Png screen, float x, float y)
    {
        var (sx, sy) = ToScreen(x, y);
        var p = screen.Pixel(sx, sy);
        return (p.R, p.G, p.B);
    }

    /// <summary>Only the picture's part of a screen capture.</summary>
    public Png PictureOf(Png screen)
    {
        var box = Picture;
        return screen.Crop((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
    }

    /// <summary>Moves the real pointer to a point of the picture.</summary>
    public void MoveTo(float x, float y)
    {
        var (sx, sy) = ToScreen(x, y);
        Display.Xdotool("mousemove", sx.ToString(CultureInfo.InvariantCulture), sy.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A click at a point of the picture: the press and release go out together, faster than a frame.</summary>
    public void Click(float x, float y)
    {
        var (sx, sy) = ToScreen(x, y);
        Display.Xdotool("mousemove", sx.ToString(CultureInfo.InvariantCulture), sy.ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>Runs xdotool on the game's display (for example "key", "Escape").</summary>
    public string Xdotool(params string[] args) => Display.Xdotool(args);

    /// <summary>
    /// Takes screen pictures until <paramref name="condition"/> holds for one, and returns it; after
    /// <paramref name="seconds"/> fails naming <paramref name="what"/>, with the last picture saved beside the test's files.
    /// </summary>
    public Png WaitFor(Func<Png, bool> condition, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        Png screen;
        do
        {
            screen = Screen();
            if (condition(screen))
            {
                return screen;
            }
            if (_game.HasExited)
            {
                break;
            }
            Thread.Sleep(100);
        }
        while (clock.Elapsed.TotalSeconds < seconds);
        string saved = Path.Combine(_folder, "last-screen.png");
        screen.Write(saved);
        string kept = Path.Combine(Path.GetTempPath(), "cordon-window-failure-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        File.Copy(saved, kept);
        Assert.Fail($"{what}: not seen within {seconds} s (the last screen is {kept}); the game {(_game.HasExited ? $"exited with {_game.ExitCode}" : "still runs")}; it printed:\n{Log}");
        return screen;
    }

    /// <summary>
    /// Quits as a player without a desktop's close button would: Esc pauses, Q quits. Waits for the game to end and
    /// returns its exit code.
    /// </summary>
    public int Quit(double seconds = 20)
    {
        if (!_game.HasExited)
        {
            Display.Xdotool("key", "Escape");
            Thread.Sleep(300);
            Display.Xdotool("key", "q");
        }
        if (!_game.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
            Assert.Fail($"the game did not end within {seconds} s of Esc and Q; it printed:\n{Log}");
        }
        _game.WaitForExit();
        return _game.ExitCode;
    }

    /// <summary>Waits for the game to end by itself (for example after Q on the pause) and returns its exit code.</summary>
    public int WaitForExit(double seconds = 20)
    {
        if (!_game.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            Assert.Fail($"the game did not end within {seconds} s; it printed:\n{Log}");
        }
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited)
            {
                _game.Kill(entireProcessTree: true);
                _game.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _game.Dispose();
        Display.Dispose();
    }

    /// <summary>Reads the window's place again (after it was resized or made fullscreen).</summary>
    public void RefreshGeometry()
    {
        string shell = Display.Xdotool("getwindowgeometry", "--shell", WindowId);
        var values = shell.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        Geometry = (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    private void WaitForWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 60)
        {
            if (_game.HasExited)
            {
                _game.WaitForExit();
                if (_game.ExitCode == SegmentationFault)
                {
                    throw new WindowCrashedException();
                }
                throw new InvalidOperationException($"the game exited with {_game.ExitCode} before its window appeared:\n{Log}");
            }
            string found;
            try
            {
                found = Display.Xdotool("search", "--onlyvisible", "--name", "^Cordon$");
            }
            catch (InvalidOperationException)
            {
                // xdotool exits with 1 while no window matches.
                Thread.Sleep(100);
                continue;
            }
            WindowId = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            RefreshGeometry();
            return;
        }
        throw new TimeoutException($"no game window appeared within 60 s:\n{Log}");
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_log)
        {
            _log.AppendLine(line);
        }
    }
}
