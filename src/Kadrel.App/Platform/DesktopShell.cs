using System.Diagnostics;
using System.Reflection;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Platform;

namespace Kadrel.App.Platform;

/// <summary>
/// The desktop's shell: outside pages open in the player's browser. Only absolute http and https
/// addresses are opened, and the address goes to the opener as one argument, never through a
/// command line, so a deployment setting cannot make it run anything else.
/// </summary>
public sealed class DesktopShell(string title) : IShell
{
    public string Version { get; } =
        typeof(DesktopShell).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public void OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("shell", $"Not opening '{address}': only http and https pages are opened.");
            return;
        }

        try
        {
            using var opened = Process.Start(Opener(uri));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("shell", $"{title} could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    private static ProcessStartInfo Opener(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }
}
