using Cordon.Engine.Diagnostics;

namespace Cordon.Engine.Sdk;

/// <summary>Starts the system's browser on an address.</summary>
public interface IBrowserLauncher
{
    /// <summary>Opens <paramref name="address"/>, passed as one argument, never through a shell.</summary>
    void Launch(string address);
}

/// <summary>
/// Opens addresses in the system browser. Only "https" and "http" addresses and "file" addresses of an existing
/// local file are opened; anything else is refused with a warning.
/// </summary>
public sealed class BrowserOpener(Log log, EventJournal journal, IBrowserLauncher launcher)
{
    /// <summary>Opens <paramref name="address"/> when it is allowed; returns whether it was handed to the browser.</summary>
    public bool Open(string? address)
    {
        if (!IsAllowed(address, out var uri, out string reason))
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

    /// <summary>Whether <paramref name="address"/> may be opened, with the reason when not.</summary>
    public static bool IsAllowed(string? address, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "the address is empty";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out uri))
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        {
            reason = "";
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeFile)
        {
            if (!uri.IsLoopback && !string.IsNullOrEmpty(uri.Host))
            {
                reason = "a file address must name a local file";
                return false;
            }
            if (!File.Exists(uri.LocalPath))
            {
                reason = "the file does not exist";
                return false;
            }
            reason = "";
            return true;
        }
        reason = $"the scheme '{uri.Scheme}' is not https, http or file";
        return false;
    }
}
