/*
 * Checks that starting the main scene retires the pictures only the loading screen uses, while
 * main's own background stays in use.
 */
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Content;

public sealed class LoadingPicturesTests
{
    [Fact]
    public void The_loading_screens_own_pictures_are_retired_once_main_is_up_and_main_keeps_its_own()
    {
        var background = GameHarness.Content.Get("backgrounds/loading")!;
        var logo = GameHarness.Content.Get("logo")!;
        var mainBackground = GameHarness.Content.Get("backgrounds/main")!;
        // The content is reached through a static member, so flags set by an earlier game are
        // cleared first.
        background.Retired = logo.Retired = mainBackground.Retired = false;

        using var game = new GameHarness().StartMain();

        Assert.True(background.Retired, "the loading background lets its texture go");
        Assert.True(logo.Retired, "so does the logo");
        Assert.False(mainBackground.Retired, "main's background is still shown");
    }
}
