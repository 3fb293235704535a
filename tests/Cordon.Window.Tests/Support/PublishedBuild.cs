using System.Diagnostics;
using Cordon.App;

namespace Cordon.Window.Tests.Support;

/// <summary>
/// The builds ./publish.sh made, found through CORDON_DIST (its dist folder; ./test.sh sets it after publishing).
/// The Linux folder is copied to a temporary place of its own and run from yet another working directory, with an
/// environment that holds no .NET: no dotnet on the path, no DOTNET_ variables, a home of its own.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    public const string Variable = "CORDON_DIST";

    public PublishedBuild()
    {
        string dist = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } d ? d : throw new InvalidOperationException(PublishedFactAttribute.SkipReason);
        LinuxFolder = Path.Combine(dist, $"cordon-{BuildInfo.Version}-linux-x64");
        WindowsArchive = Path.Combine(dist, $"cordon-{BuildInfo.Version}-win-x64.zip");
        LinuxArchive = Path.Combine(dist, $"cordon-{BuildInfo.Version}-linux-x64.tar.gz");
        Root = Path.Combine(Path.GetTempPath(), "cordon-published-" + Guid.NewGuid().ToString("N"));
        Copy = Path.Combine(Root, "installed", "cordon");
        CopyFolder(LinuxFolder, Copy);
        Directory.CreateDirectory(Path.Combine(Root, "elsewhere"));
        Directory.CreateDirectory(Path.Combine(Root, "home"));
    }

    /// <summary>dist/cordon-VERSION-linux-x64 as published.</summary>
    public string LinuxFolder { get; }

    public string LinuxArchive { get; }

    public string WindowsArchive { get; }

    /// <summary>The temporary folder holding the copy, its home and its working directory.</summary>
    public string Root { get; }

    /// <summary>The copied Linux folder.</summary>
    public string Copy { get; }

    /// <summary>Runs the copied program with <paramref name="args"/>; <paramref name="display"/> adds DISPLAY.</summary>
    public Process Start(IEnumerable<string> args, string? display = null)
    {
        var start = new ProcessStartInfo(Path.Combine(Copy, "cordon"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.Combine(Root, "elsewhere"),
        };
        start.Environment.Clear();
        start.Environment["PATH"] = Path.Combine(Root, "no-tools");
        start.Environment["HOME"] = Path.Combine(Root, "home");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("the published program did not start");
    }

    /// <summary>Runs the copied program to its end and returns its exit code and output.</summary>
    public AppProcess.Result Run(params string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Only a guard against a hang: --check-levels plays every level's solution, which takes minutes on a busy machine.
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the published program did not finish within ten minutes: {string.Join(' ', args)}");
        }
        return new AppProcess.Result(process.ExitCode, output.Result, error.Result);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            throw new DirectoryNotFoundException($"no published folder '{from}': run ./publish.sh linux-x64 win-x64 first");
        }
        foreach (string folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(target, File.GetUnixFileMode(file));
            }
        }
    }
}

/// <summary>A test of the published build: skipped with a clear reason unless CORDON_DIST names ./publish.sh's output.</summary>
public sealed class PublishedFactAttribute : FactAttribute
{
    public const string SkipReason = "the published build is tested by ./test.sh, which runs ./publish.sh and sets CORDON_DIST";

    public PublishedFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PublishedBuild.Variable)))
        {
            Skip = SkipReason;
        }
        else if (!VirtualDisplay.Available)
        {
            Skip = VirtualDisplay.SkipReason;
        }
    }
}
