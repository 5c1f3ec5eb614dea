using System.ComponentModel;
using System.Diagnostics;
using Kadrel.Engine.Diagnostics;

namespace Kadrel.Game.Platform;

/// <summary>
/// The desktop's shell: hands http and https addresses to the desktop's browser and nothing else.
/// The address goes to the opener as one argument, never through a command line, so no part of it
/// can become a command.
/// </summary>
public sealed class DesktopShell(string version) : ISystemShell
{
    private const string LogCategory = "shell";

    public string Version { get; } = version;

    public bool OpenUrl(string url)
    {
        if (!OutsidePage.IsAllowed(url, out var uri))
        {
            Log.Warning(LogCategory, $"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }

        try
        {
            using var process = Process.Start(StartInfo(uri!.AbsoluteUri));
            Log.Info(LogCategory, $"Opened {uri.AbsoluteUri} in the browser.");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning(LogCategory, $"Could not open {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // The system's handler for the http scheme; the address was checked to be one.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var opener = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        opener.ArgumentList.Add(address);
        return opener;
    }
}
