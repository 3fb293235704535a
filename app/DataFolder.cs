namespace Cordon.App;

/// <summary>The kinds of system whose conventions decide where the player's data lives.</summary>
public enum HostSystem
{
    /// <summary>Linux and other Unix systems: the XDG base directories.</summary>
    Unix,
    Windows,
    MacOS,
}

/// <summary>
/// Where the player's data lives: the --data-dir folder when given; on Windows %APPDATA%\cordon; on macOS
/// ~/Library/Application Support/cordon; elsewhere $XDG_DATA_HOME/cordon when that variable holds an absolute
/// path, else ~/.local/share/cordon. Never the working directory.
/// </summary>
public static class DataFolder
{
    /// <summary>The system this process runs on.</summary>
    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Unix;

    /// <summary>The folder to use, or null with <paramref name="error"/> saying why none can be found.</summary>
    public static string? Resolve(string? dataDir, Func<string, string?> environment, HostSystem system, out string error)
    {
        ArgumentNullException.ThrowIfNull(environment);
        error = "";
        if (dataDir is not null)
        {
            return Path.GetFullPath(dataDir);
        }
        if (system == HostSystem.MacOS)
        {
            string? macHome = environment("HOME");
            if (!string.IsNullOrEmpty(macHome) && Path.IsPathRooted(macHome))
            {
                return Path.Combine(macHome, "Library", "Application Support", "cordon");
            }
            error = "cannot find the data folder: HOME is not an absolute path; pass --data-dir PATH";
            return null;
        }
        if (system == HostSystem.Windows)
        {
            string? appData = environment("APPDATA");
            if (!string.IsNullOrEmpty(appData) && IsWindowsAbsolute(appData))
            {
                return Path.Combine(appData, "cordon");
            }
            error = "cannot find the data folder: APPDATA is not set to an absolute path; pass --data-dir PATH";
            return null;
        }
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "cordon");
        }
        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            return Path.Combine(home, ".local", "share", "cordon");
        }
        error = "cannot find the data folder: neither XDG_DATA_HOME nor HOME is an absolute path; pass --data-dir PATH";
        return null;
    }

    /// <summary>A drive path such as C:\Users or a network path such as \\server\share.</summary>
    private static bool IsWindowsAbsolute(string path) =>
        (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
        || path.StartsWith(@"\\", StringComparison.Ordinal);

    /// <summary>Resolves the folder for this process and creates it when missing; null with <paramref name="error"/> on failure.</summary>
    public static string? Prepare(string? dataDir, out string error)
    {
        string? folder = Resolve(dataDir, Environment.GetEnvironmentVariable, CurrentSystem, out error);
        if (folder is null)
        {
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot create the data folder '{folder}': {failure.Message}";
            return null;
        }
    }
}
