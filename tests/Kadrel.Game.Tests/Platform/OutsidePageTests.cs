/*
 * Covers three small rules about text that comes from outside the code: which addresses may be
 * opened, how a build's version is shown to players, and how deployment settings treat bad values.
 * Refusals are checked twice, by the result and by the logged problem that LogCapture collects. A
 * refused setting keeps its default and does not stop the others from being read.
 */
using Kadrel.Game.Platform;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence;

namespace Kadrel.Game.Tests.Platform;

/// <summary>Only http and https addresses leave the game, from the settings or through the shell.</summary>
public sealed class OutsidePageTests
{
    [Theory]
    [InlineData("https://kadrel.example/privacy", true)]
    [InlineData("http://kadrel.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://kadrel.example", false)]
    [InlineData("kadrel.example/contact", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, OutsidePage.IsAllowed(url, out _));
        if (!allowed)
        {
            // Only refused addresses are handed to the real shell, since an allowed one would open
            // a page on the machine running the tests.
            using var log = new LogCapture();
            Assert.False(new DesktopShell("1.0").OpenUrl(url));
            Assert.NotEmpty(log.Problems("only http and https"));
        }
    }

    [Theory]
    [InlineData("1.0.0+62f47efd29826b6dd46fec2d1acaf50736eec206", "1.0.0 (62f47ef)")]
    [InlineData("1.2.3-beta.1+abc", "1.2.3-beta.1 (abc)")]
    [InlineData("1.0.0+", "1.0.0")]
    [InlineData("2.0", "2.0")]
    [InlineData("+62f47efd29", "62f47ef")]
    public void The_version_players_read_keeps_the_release_and_a_short_commit(string informational, string shown)
    {
        // The text after the plus sign is cut to seven characters and put in brackets, so abc
        // stays whole. With nothing after the plus the brackets go too, and with nothing before it
        // the commit stands alone.
        Assert.Equal(shown, PlayerVersion.From(informational));
    }

    [Theory]
    [InlineData("\"unavailable\"", GamesServiceMode.Unavailable, false)]
    [InlineData("\"signInFails\"", GamesServiceMode.SignInFails, false)]
    [InlineData("\"available\"", GamesServiceMode.Available, false)]
    [InlineData("\"off\"", GamesServiceMode.Available, true)]
    [InlineData("false", GamesServiceMode.Available, true)]
    public void The_games_service_setting_reads_its_three_modes_and_keeps_the_default_for_anything_else(string value, GamesServiceMode expected, bool logged)
    {
        using var log = new LogCapture();
        var settings = DeploymentSettings.Load();
        // The value goes in as raw JSON, so rows carry their own quotes and false is a boolean,
        // not a string. The file address is refused in each row, whatever the mode.
        settings.ApplyJson("{\"gamesService\": " + value + ", \"privacyPolicyUrl\": \"file:///etc/passwd\"}", "test");

        Assert.Equal(expected, settings.GamesServiceMode);
        Assert.Equal(logged, log.Problems("'gamesService'").Count == 1);
        Assert.Equal("https://kadrel.example/privacy", settings.PrivacyPolicyUrl);
    }
}
