/*
 * Checks which cache folder is chosen from two environment variables, their values supplied by the
 * test cases instead of the real environment. Expected paths use "~" for the user's home, which is
 * filled in before comparing.
 */
using Kadrel.App.Platform;

namespace Kadrel.App.Tests;

public sealed class CacheFolderTests
{
    [Theory]
    [InlineData("/tmp/k-cache", null, "/tmp/k-cache")] // chosen outright
    [InlineData("", "/var/x", null)] // chosen empty: keep nothing
    [InlineData(null, "/var/xdg", "/var/xdg/KadrelClicker")] // the XDG cache home
    [InlineData(null, "relative/xdg", "~/.cache/KadrelClicker")] // a relative one is ignored
    [InlineData(null, null, "~/.cache/KadrelClicker")]
    public void The_cache_folder_follows_the_environment(string? chosen, string? xdg, string? expected)
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var found = CacheFolder.Resolve(name => name switch
        {
            "KADREL_CACHE_DIR" => chosen,
            "XDG_CACHE_HOME" => xdg,
            _ => null,
        });

        // A null expectation stays null through the ?. and so demands that no folder is returned.
        Assert.Equal(expected?.Replace("~", home, StringComparison.Ordinal), found);
    }
}
