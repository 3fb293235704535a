using System.Diagnostics;
using System.Globalization;

namespace Cordon.Window.Tests.Support;

/// <summary>
/// A virtual X server (Xvfb) of its own for one test: the test reads its screen with <see cref="Capture"/> and sends
/// it real input events with <see cref="Xdotool"/>, as a player's mouse and keyboard would through the X server's
/// test extension. The server takes a free display number and is stopped on dispose.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name, int width, int height)
    {
        _server = server;
        Name = name;
        Width = width;
        Height = height;
    }

    /// <summary>The display's name, for example ":12".</summary>
    public string Name { get; }

    /// <summary>Width of the screen in pixels.</summary>
    public int Width { get; }

    /// <summary>Height of the screen in pixels.</summary>
    public int Height { get; }

    /// <summary>Xvfb, xdotool and xwd are all installed (./test.sh installs them).</summary>
    public static bool Available => Tool("Xvfb") is not null && Tool("xdotool") is not null && Tool("xwd") is not null;

    public const string SkipReason = "Xvfb, xdotool and xwd are needed: run ./test.sh (it installs them with apt-get)";

    /// <summary>Starts a server with one screen of <paramref name="width"/>×<paramref name="height"/> pixels, 24-bit colour.</summary>
    public static VirtualDisplay Start(int width = 1280, int height = 1024)
    {
        var start = new ProcessStartInfo(Tool("Xvfb") ?? throw new InvalidOperationException(SkipReason))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free display number itself and writes it to its standard output once it listens.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-nocursor" })
        {
            start.ArgumentList.Add(a);
        }
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number, CultureInfo.InvariantCulture, out _))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display within 20 s");
        }
        return new VirtualDisplay(server, ":" + number.Trim(), width, height);
    }

    /// <summary>Waits until the server answers a client (it may report its number a moment before); false after <paramref name="limit"/>.</summary>
    public bool WaitUntilAnswering(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (!_server.HasExited && Run("xdotool", ["getdisplaygeometry"], binaryOutput: false).ExitCode == 0)
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>The whole screen as the X server holds it now (what a player would see).</summary>
    public Png Capture()
    {
        // On a busy machine xwd now and then returns nothing while a window is being torn down: ask again, a few
        // times, before taking an empty answer for the screen.
        var result = Run("xwd", ["-root", "-silent"], binaryOutput: true);
        for (int attempt = 1; attempt < 4 && (result.ExitCode != 0 || result.Bytes.Length == 0); attempt++)
        {
            Thread.Sleep(200);
            result = Run("xwd", ["-root", "-silent"], binaryOutput: true);
        }
        return Xwd.Decode(result.Bytes);
    }

    /// <summary>Runs xdotool with <paramref name="args"/> on this display and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var result = Run("xdotool", args, binaryOutput: false);
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({result.ExitCode}): {result.Error}");
        }
        return result.Text;
    }

    /// <summary>Runs xprop (from x11-utils) with <paramref name="args"/> on this display and returns what it printed.</summary>
    public string Xprop(params string[] args)
    {
        var result = Run("xprop", args, binaryOutput: false);
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException($"xprop {string.Join(' ', args)} failed ({result.ExitCode}): {result.Error}");
        }
        return result.Text;
    }

    /// <summary>Environment entries a child process needs to open its window on this display.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["DISPLAY"] = Name,
        ["WAYLAND_DISPLAY"] = null,
    };

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }

    private (int ExitCode, byte[] Bytes, string Text, string Error) Run(string tool, IEnumerable<string> args, bool binaryOutput)
    {
        var start = new ProcessStartInfo(Tool(tool) ?? throw new InvalidOperationException(SkipReason))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Name;
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var error = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within 30 s");
        }
        byte[] bytes = output.ToArray();
        return (process.ExitCode, bytes, binaryOutput ? "" : System.Text.Encoding.UTF8.GetString(bytes), error.Result);
    }

    private static string? Tool(string name)
    {
        foreach (string folder in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>A test on an X server of its own: skipped with a clear reason when Xvfb, xdotool or xwd is missing.</summary>
public sealed class ScreenFactAttribute : FactAttribute
{
    public ScreenFactAttribute()
    {
        if (!VirtualDisplay.Available)
        {
            Skip = VirtualDisplay.SkipReason;
        }
    }
}
