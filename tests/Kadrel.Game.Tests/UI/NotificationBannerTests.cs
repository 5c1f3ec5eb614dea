/*
 * Follows the banner through one life in a running game: hidden at the start, shown by
 * ShowNotification, hidden again after its time, then shown anew for a later call.
 */
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The single in-game banner: it shows one notification at a time and hides itself.</summary>
public sealed class NotificationBannerTests
{
    [Fact]
    public void One_banner_at_a_time_that_drops_in_and_hides_itself()
    {
        using var game = new GameHarness().StartMain();
        var ui = ManagerHelper.UIManager!;
        var banner = ui.activeNotif!;
        Assert.False(banner.ActiveSelf);
        var picture = new GameContent().Get("guns/gun2");

        ui.ShowNotification(picture, "NEW GUN UNLOCKED!", "Unlocked Desert Viper");
        // Comes while the first banner is up, so it must not replace its title, text or picture.
        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        game.Seconds(1f);

        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal("NEW GUN UNLOCKED!", game.Label("NotificationUI/IngameNotification/Body/Title"));
        Assert.Equal("Unlocked Desert Viper", game.Label("NotificationUI/IngameNotification/Body/Description"));
        Assert.Same(picture, banner.FindChild("Body/IconTile/Icon")!.GetComponent<Image>()!.Sprite);
        // A position near the top edge shows that the drop-in has brought the banner on screen.
        Assert.InRange(banner.Transform.WorldPosition.Y, 0f, 200f);

        game.Seconds(5f);
        // Hidden six seconds after the first call, which also shows the second request was not
        // kept to follow it.
        Assert.False(banner.ActiveSelf);

        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        game.Step();
        Assert.True(banner.ActiveSelf);
        Assert.Equal("ACHIEVEMENT UNLOCKED!", game.Label("NotificationUI/IngameNotification/Body/Title"));
    }
}
