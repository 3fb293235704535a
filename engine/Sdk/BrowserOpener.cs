using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;

namespace Cordon.Engine.Sdk;

/// <summary>Starts the system's browser on an address.</summary>
public interface IBrowserLauncher
{
    /// <summary>Opens <paramref name="address"/>, passed as one argument, never through a shell.</summary>
    void Launch(string address);
}

/// <summary>
/// Opens addresses in the system browser. Web addresses ("https" or "http" with a host) are opened; a local address
/// (a "file" address, an absolute path, or a path relative to the pages folder) only when it names an existing
/// regular ".html" file inside the pages folder, the game's content folder, links followed. Anything else (another
/// scheme, a program, a launcher, a file elsewhere) is refused with a warning: the platform's opener would start a
/// program given that way. <see cref="Check"/> is the one rule, for the opener and for the content checker alike.
/// </summary>
public sealed class BrowserOpener(Log log, EventJournal journal, IBrowserLauncher launcher)
{
    /// <summary>The only kind of local file opened: a web page.</summary>
    public const string PageExtension = ".html";

    /// <summary>
    /// Opens <paramref name="address"/> when <see cref="Check"/> allows it with <paramref name="pagesFolder"/>;
    /// returns whether it was handed to the browser.
    /// </summary>
    public bool Open(string? address, string? pagesFolder = null)
    {
        if (Check(address, pagesFolder, out var uri) is { } reason)
        {
            log.Warning($"not opening '{address}': {reason}");
            return false;
        }
        try
        {
            launcher.Launch(uri!.AbsoluteUri);
            journal.Append("browser", "open", ("address", uri.AbsoluteUri));
            return true;
        }
        catch (Exception failure) when (failure is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            log.Warning($"could not open '{uri!.AbsoluteUri}': {failure.Message}");
            return false;
        }
    }

    /// <summary>
    /// Why <paramref name="address"/> may not be opened, or null when it may, with <paramref name="uri"/> the absolute
    /// address to open then. <paramref name="pagesFolder"/> is the folder local pages must lie in (relative paths
    /// start there); without one only web addresses are allowed.
    /// </summary>
    public static string? Check(string? address, string? pagesFolder, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            return "the address is empty";
        }
        string local;
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute))
        {
            if (absolute.Scheme == Uri.UriSchemeHttps || absolute.Scheme == Uri.UriSchemeHttp)
            {
                if (string.IsNullOrEmpty(absolute.Host))
                {
                    return "a web address needs a host";
                }
                uri = absolute;
                return null;
            }
            if (absolute.Scheme != Uri.UriSchemeFile)
            {
                return $"the scheme '{absolute.Scheme}' is not https, http or file";
            }
            if (!string.IsNullOrEmpty(absolute.Host) && !absolute.IsLoopback)
            {
                return "a file address must name a file on this machine";
            }
            local = absolute.LocalPath;
        }
        else if (pagesFolder is null)
        {
            return "it is not an absolute address";
        }
        else
        {
            try
            {
                local = Path.Combine(pagesFolder, address);
            }
            catch (ArgumentException failure)
            {
                return $"it is not a path ({failure.Message})";
            }
        }
        return CheckPage(local, pagesFolder, out uri);
    }

    /// <summary>Whether <paramref name="address"/> may be opened with no pages folder (web addresses only), with the reason when not.</summary>
    public static bool IsAllowed(string? address, out Uri? uri, out string reason)
    {
        reason = Check(address, null, out uri) ?? "";
        return reason.Length == 0;
    }

    private static string? CheckPage(string local, string? pagesFolder, out Uri? uri)
    {
        uri = null;
        if (pagesFolder is null)
        {
            return "local files are opened only when they are pages in the game's content folder";
        }
        string full;
        string root;
        try
        {
            full = Path.GetFullPath(local);
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(pagesFolder)) + Path.DirectorySeparatorChar;
        }
        catch (Exception failure) when (failure is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"it is not a usable path ({failure.Message})";
        }
        string? problem = PageProblem(full, root);
        if (problem is not null)
        {
            return problem;
        }
        // A link inside the folder must not lead to a program elsewhere.
        string target;
        try
        {
            target = new FileInfo(full).LinkTarget is null ? full : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException failure)
        {
            return $"the link '{full}' cannot be followed ({failure.Message})";
        }
        if (target != full && PageProblem(target, root) is { } linked)
        {
            return $"it is a link to '{target}': {linked}";
        }
        var kind = RegularFile.KindOf(full);
        if (kind != FileKind.Regular)
        {
            return kind == FileKind.Missing ? $"the page '{full}' does not exist" : $"'{full}' is {FileKinds.Describe(kind)}, not a page";
        }
        uri = new Uri(full);
        return null;
    }

    private static string? PageProblem(string full, string root)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!full.StartsWith(root, comparison))
        {
            return $"'{full}' lies outside the content folder '{root}'";
        }
        if (!string.Equals(Path.GetExtension(full), PageExtension, StringComparison.OrdinalIgnoreCase))
        {
            return $"'{full}' is not an {PageExtension} page";
        }
        return null;
    }
}
