using Kadrel.Engine.Core;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.UI;

namespace Kadrel.Game.Tests.Core;

/// <summary>Leaving "main" and coming back, with and without popups up, leaves nothing behind.</summary>
public sealed class SceneRoundTripTests : IDisposable
{
    private const string Away = "away";
    private const string Settings = "SettingsStandIn";
    private readonly GameHarness game = new GameHarness().UseAdverts(false).StartMain();

    public SceneRoundTripTests()
    {
        game.Engine.Scenes.Register(Away, scene => scene.CreateRoot("Elsewhere"));
        game.Step();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Ten_plain_trips_away_from_main_leave_no_component_or_subscriber_behind()
    {
        var settled = game.AssertRoundTripsLeaveNothingBehind(10, g => g.TripTo(Away, away => away.Seconds(0.5f)));

        Assert.True(settled.LiveComponents > 100, $"{settled.LiveComponents} live components in main");
        Assert.Contains(settled.Subscribers, s => s.Value > 0);
    }

    [Fact]
    public void Leaving_with_a_popup_up_and_another_queued_drops_the_queue_and_opens_nothing_on_the_way_out()
    {
        var plain = game.AssertRoundTripsLeaveNothingBehind(1, g => g.TripTo(Away));

        game.AssertRoundTripsLeaveNothingBehind(5, g =>
        {
            var shop = new UpgradeShop(g);
            var built = 0;
            shop.Popups.settingsPopup = new Template(Settings, () =>
            {
                built++;
                return TestPopup.Make(Settings).Build();
            });
            shop.Open();
            shop.Popups.OpenSettingsPopup();
            Assert.Single(shop.Popups.popupQueue);

            g.TripTo(Away, away => Assert.Null(away.Engine.Find(Settings)));

            Assert.Equal(0, built);
            Assert.Null(g.Engine.Find(Settings));
            Assert.Null(new UpgradeShop(g).Popups.activePopup);
            Assert.Empty(new UpgradeShop(g).Popups.popupQueue);
            Assert.Equal(string.Empty, GameFootprint.Of(g.Engine).Difference(plain));
        });
    }

}
