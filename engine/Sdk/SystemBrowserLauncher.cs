using System.Diagnostics;

namespace Cordon.Engine.Sdk;

/// <summary>Opens an address with the platform's opener (xdg-open, open, or the shell's association on Windows).</summary>
public sealed class SystemBrowserLauncher : IBrowserLauncher
{
    public void Launch(string address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
    }
}
