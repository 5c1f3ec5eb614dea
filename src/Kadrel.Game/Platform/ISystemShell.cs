using System.Reflection;

namespace Kadrel.Game.Platform;

/// <summary>The system as the game asks things of it: open an outside page, and the application's version.</summary>
public interface ISystemShell
{
    /// <summary>The application's version as players see it.</summary>
    string Version { get; }

    /// <summary>Opens an http or https address in the browser; false (and nothing opened) for anything else.</summary>
    bool OpenUrl(string url);
}

/// <summary>The rule every shell follows: only absolute http and https addresses leave the game.</summary>
public static class OutsidePage
{
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        return !string.IsNullOrWhiteSpace(url)
            && Uri.TryCreate(url, UriKind.Absolute, out uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>The informational version of <paramref name="assembly"/>, else its version number.</summary>
    public static string VersionOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
    }
}

/// <summary>A shell that opens nothing: the default until the app installs the desktop's.</summary>
public sealed class ClosedShell : ISystemShell
{
    public string Version => PlayerVersion.From(OutsidePage.VersionOf(typeof(ClosedShell).Assembly));

    public bool OpenUrl(string url) => false;
}
