namespace Kadrel.App.Platform;

/// <summary>
/// Where the game keeps what it can make again (rasterised pictures, synthesised sound): KADREL_CACHE_DIR, else the
/// platform's per-user cache folder, subfolder KadrelClicker. Null (keep nothing) when
/// KADREL_CACHE_DIR is set but empty, or there is no per-user folder.
/// </summary>
internal static class CacheFolder
{
    public static string? Resolve(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var chosen = environment("KADREL_CACHE_DIR");
        if (chosen is not null)
        {
            return string.IsNullOrWhiteSpace(chosen) ? null : Path.GetFullPath(chosen);
        }

        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "KadrelClicker", "Cache");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches", "KadrelClicker");
        }

        // The XDG base directory rules: a relative XDG_CACHE_HOME is to be ignored.
        var xdg = environment("XDG_CACHE_HOME");
        root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : string.IsNullOrEmpty(home) ? string.Empty : Path.Combine(home, ".cache");
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "KadrelClicker");
    }
}
