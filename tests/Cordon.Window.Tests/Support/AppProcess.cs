using System.Diagnostics;

namespace Cordon.Window.Tests.Support;

/// <summary>Runs the app (see <see cref="AppUnderTest"/>) as a child process and collects what it printed.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// Runs the app with <paramref name="args"/>. With <paramref name="needsDisplay"/> and no display set, it runs
    /// under xvfb-run. <paramref name="environment"/> entries with a null value are removed from the child's environment.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool needsDisplay, IReadOnlyDictionary<string, string?>? environment = null)
    {
        // Under a virtual X server the software OpenGL now and then dies while the window is being created
        // (exit 139, a segmentation fault in the driver); such a start is tried again, three times in all.
        // A fault of the game itself would repeat every time and still fail the test.
        const int SegmentationFault = 139;
        var list = args.ToList();
        Result result = RunOnce(list, needsDisplay, environment);
        for (int attempt = 2; attempt <= 3 && needsDisplay && result.ExitCode == SegmentationFault; attempt++)
        {
            result = RunOnce(list, needsDisplay, environment);
        }
        return result;
    }

    private static Result RunOnce(List<string> args, bool needsDisplay, IReadOnlyDictionary<string, string?>? environment)
    {
        var command = AppUnderTest.Command();
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (needsDisplay && !Display.IsSet && Display.XvfbRun is { } xvfb)
        {
            start.FileName = xvfb;
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }.Concat(command))
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = command[0];
            foreach (string a in command.Skip(1))
            {
                start.ArgumentList.Add(a);
            }
        }
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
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
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish within two minutes: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
