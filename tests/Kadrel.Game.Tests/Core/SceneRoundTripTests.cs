/*
 * Takes the real game, run headless, out of "main" and back, and checks what comes back with it.
 * The first three tests set up some state, make the trip by hand with one step per load, and read
 * the rebuilt interface straight away. The other three hand a trip to
 * AssertRoundTripsLeaveNothingBehind, which compares live components and static event subscribers
 * after each repeat. xUnit builds a new instance for each test case, so each starts from its own
 * freshly loaded "main".
 */
using Kadrel.Engine.Core;
using Kadrel.Game.Audio;
using Kadrel.Game.MiniGames;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.UI;

namespace Kadrel.Game.Tests.Core;

/// <summary>Leaving "main" and coming back, with and without popups up, leaves nothing behind.</summary>
public sealed class SceneRoundTripTests : IDisposable
{
    private const string Away = "away";
    private const string Settings = "SettingsStandIn";
    /// <summary>
    /// UseAdverts must come before StartMain, because services are to be replaced before "main" is
    /// built.
    /// </summary>
    private readonly GameHarness game = new GameHarness().UseAdverts(false).StartMain();

    public SceneRoundTripTests()
    {
        game.Engine.Scenes.Register(Away, scene => scene.CreateRoot("Elsewhere"));
        // StartMain stops just short of the first frame of "main"; this runs it.
        game.Step();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Back_on_main_its_first_frame_shows_the_balances_rather_than_zero_until_the_first_tick()
    {
        game.Score.skillTotal = 4321;
        game.Score.cashTotal = 987;
        game.Engine.Scenes.LoadScene(Away);
        game.Step();
        game.Engine.Scenes.LoadScene(GameScenes.Main);
        // One step only: with more frames, a periodic tick could refresh the labels and hide a
        // wrong first draw.
        game.Step();

        Assert.Equal(GameScenes.Main, game.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(Kadrel.Game.Core.Utility.ShortenNumber(game.Score.skillTotal), game.Label("TopUI/SkillPointTotalUI/Total"));
        Assert.Equal(Kadrel.Game.Core.Utility.ShortenNumber(game.Score.cashTotal), game.Label("TopUI/CashTotalUI/Total"));
        // The two checks above compare the labels with whatever the score manager holds now, so a
        // balance lost on the way would still match. This one ties the label to the 4321 set
        // before leaving.
        Assert.StartsWith("4.32", game.Label("TopUI/SkillPointTotalUI/Total"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0f)] // run out: the dot
    [InlineData(600f)] // running: the time left in place of the caption
    public void Back_on_main_its_first_frame_shows_the_upgrades_badge_and_the_advert_button_as_it_is(float bonusLeft)
    {
        const string AdButton = "BottomUI/RightMenu/AdButton";
        game.Score.skillTotal = 1e7; // past rank 2, where the dot starts to show
        game.Score.cashTotal = 1e9; // more than the cheapest upgrades cost
        game.Score.SaveScores();
        AdvertManager.instance!.bonusLeftSeconds = bonusLeft;
        // 1.5 seconds at 1/30 each is 45 frames, within which the rank has to rise above 1, as the
        // next line confirms.
        game.Seconds(1.5f);
        Assert.True(Kadrel.Game.Core.ManagerHelper.RankManager!.currentRank > 1);

        game.Engine.Scenes.LoadScene(Away);
        game.Step();
        game.Engine.Scenes.LoadScene(GameScenes.Main);
        game.Step();

        Assert.Equal(GameScenes.Main, game.Engine.Scenes.ActiveScene!.Name);
        Assert.True(game.Find("BottomUI/LeftMenu/UpgradesButton/" + Kadrel.Game.Scenes.Main.MenuLayout.BadgeName)!.ActiveSelf);
        Assert.Equal(bonusLeft == 0, game.Find(AdButton + "/" + Kadrel.Game.Scenes.Main.BonusLayout.NotifName)!.ActiveSelf);
        var time = game.Find(AdButton + "/" + Kadrel.Game.Scenes.Main.BonusLayout.TimeName)!.GetComponent<Kadrel.Engine.UI.TextLabel>()!;
        Assert.Equal(bonusLeft > 0, time.Enabled);
        Assert.Equal(bonusLeft == 0, game.Find(AdButton + "/Caption")!.GetComponent<Kadrel.Engine.UI.TextLabel>()!.Enabled);
    }

    [Fact]
    public void Back_on_main_its_first_frame_draws_the_missions_bars_as_they_stand()
    {
        Kadrel.Game.Tests.Tapping.TapDriver.Burst(game, 40, GameHarness.Frame);
        game.Seconds(1f);

        game.Engine.Scenes.LoadScene(Away);
        game.Step();
        game.Engine.Scenes.LoadScene(GameScenes.Main);
        game.Step();

        var rows = game.Find("BottomUI/" + Kadrel.Game.Scenes.Main.MenuLayout.TaskMenuName + "/MissionList")!.Children
            .Select(r => r.GetComponent<DailyMissionUI>()).OfType<DailyMissionUI>().Where(r => r.activeMission is not null).ToList();
        Assert.NotEmpty(rows);
        // Without some progress, bars left at zero would pass the loop below.
        Assert.Contains(rows, r => r.activeMission!.Progress > 0);
        foreach (var row in rows)
        {
            var m = row.activeMission!;
            // Progress is capped at the limit, so a mission at 12 of 10 expects the same full bar
            // as 10 of 10.
            Assert.Equal(TaskProgressBar.Fraction(Math.Min(m.Progress, m.Limit), m.Limit), row.taskProgressBar!.slider!.Value);
        }
    }

    [Fact]
    public void Ten_plain_trips_away_from_main_leave_no_component_or_subscriber_behind()
    {
        // Eleven trips in all: the first sets the baseline and ten are compared with it.
        var settled = game.AssertRoundTripsLeaveNothingBehind(10, g => g.TripTo(Away, away => away.Seconds(0.5f)));

        // Guards against a footprint that counts nothing, which would match itself after every
        // trip.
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
            // One entry waiting shows that the shop holds the screen and the settings popup is
            // queued, not built.
            Assert.Single(shop.Popups.popupQueue);

            g.TripTo(Away, away => Assert.Null(away.Engine.Find(Settings)));

            Assert.Equal(0, built);
            Assert.Null(g.Engine.Find(Settings));
            Assert.Null(new UpgradeShop(g).Popups.activePopup);
            Assert.Empty(new UpgradeShop(g).Popups.popupQueue);
            // The helper compares later trips only with the first popup trip, so something left by
            // that first one would become its baseline. Comparing with the plain trip catches it.
            Assert.Equal(string.Empty, GameFootprint.Of(g.Engine).Difference(plain));
        });
    }

    [Fact]
    public void The_loading_screen_built_again_keeps_one_of_each_shared_object_and_leaves_nothing_behind()
    {
        var shared = (SoundManager.instance, AdvertManager.instance, PlayServicesManager.instance, SceneBridge.instance);
        // Four nulls would also compare equal at the end, so the instances must exist first.
        Assert.DoesNotContain(null, new object?[] { shared.Item1, shared.Item2, shared.Item3, shared.Item4 });

        game.AssertRoundTripsLeaveNothingBehind(3, g =>
        {
            var main = g.Engine.Scenes.ActiveScene;
            g.Engine.Scenes.LoadScene(GameScenes.Loading);
            // The scene being left is itself named "main", so the name alone would end the loop
            // before any step; the reference check waits for a different scene object.
            for (var i = 0; i < 120 && (ReferenceEquals(g.Engine.Scenes.ActiveScene, main) || g.Engine.Scenes.ActiveScene?.Name != GameScenes.Main); i++)
            {
                g.Step();
            }

            Assert.Equal(GameScenes.Main, g.Engine.Scenes.ActiveScene?.Name);
        });

        Assert.Equal(shared, (SoundManager.instance, AdvertManager.instance, PlayServicesManager.instance, SceneBridge.instance));
        foreach (var name in new[] { "SoundManager", "AdvertManager", "PlayServicesManager", "SceneBridge" })
        {
            Assert.Single(game.Engine.Scenes.Persistent.RootObjects, o => o.Name == name);
            Assert.DoesNotContain(game.Engine.Scenes.ActiveScene!.RootObjects, o => o.Name == name);
        }
    }
}
