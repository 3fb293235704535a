namespace Cordon.Window.Tests.Support;

/// <summary>Whether window tests can run here: a display is set, or xvfb-run can provide one.</summary>
public static class Display
{
    public static bool IsSet =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public const string SkipReason = "no display and no xvfb-run: run ./test.sh (it installs Xvfb) or set DISPLAY";

    public const string InProcessSkipReason = "no display in this process: run under xvfb-run, as ./test.sh does";

    private static string? FindOnPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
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

/// <summary>A test that starts the app in a window: skipped with a clear reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.IsSet && Display.XvfbRun is null)
        {
            Skip = Display.SkipReason;
        }
    }
}

/// <summary>A table of cases that start the app in a window: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.IsSet && Display.XvfbRun is null)
        {
            Skip = Display.SkipReason;
        }
    }
}

/// <summary>A test that opens a window inside the test process: needs a display in this process.</summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public InProcessWindowFactAttribute()
    {
        if (!Display.IsSet)
        {
            Skip = Display.InProcessSkipReason;
        }
    }
}

/// <summary>A table of cases that open a window inside the test process: skipped like <see cref="InProcessWindowFactAttribute"/>.</summary>
public sealed class InProcessWindowTheoryAttribute : TheoryAttribute
{
    public InProcessWindowTheoryAttribute()
    {
        if (!Display.IsSet)
        {
            Skip = Display.InProcessSkipReason;
        }
    }
}
