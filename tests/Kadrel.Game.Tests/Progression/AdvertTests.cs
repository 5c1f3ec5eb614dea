/*
 * Tests AdvertManager against two kinds of service: the desktop one in GameHarness, which shows
 * real breaks and banners in the scene, and ScriptedAdvertising, which only records calls. Time
 * moves only when a test steps the game, so the frame on which a break ends or a callback arrives
 * can be checked exactly. Callers pass AdOptions with a callback, and the tests establish that
 * only a finished break calls it, and once. The last test writes analytics events to a file and
 * reads them back as JSON.
 */
using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.UI;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Progression;

/// <summary>
/// The advertising front end and its desktop stand-ins: rewarded breaks and their callbacks,
/// interstitials after practice games, the banner off the main screen, and analytics as JSON lines.
/// </summary>
public sealed class AdvertTests
{
    [Fact]
    public void A_finished_break_calls_back_once_on_the_following_frame()
    {
        using var game = new GameHarness().UseAdverts(true, 3f).StartMain();
        var results = new List<AdResult>();
        Assert.True(AdvertManager.instance!.ShowRewardedAd(new AdOptions { resultCallback = results.Add }));
        Assert.True(game.Adverts.IsShowing);
        Assert.False(AdvertManager.instance.IsAdReady());

        var frames = 0;
        // Three seconds at thirty frames a second make 90 steps; the range below allows one frame
        // either way for rounding in the summed frame times.
        while (game.Adverts.IsShowing)
        {
            game.Step();
            frames++;
        }

        // The break ends on the frame its three seconds are up; the caller hears it a frame later.
        Assert.InRange(frames, 89, 91);
        Assert.Empty(results);
        game.Step();
        Assert.Equal([AdResult.Finished], results);
        // One more second of play shows that the result is not delivered again on a later frame.
        game.Seconds(1f);
        Assert.Single(results);
        Assert.Null(game.Find("Intermission"));
        Assert.True(AdvertManager.instance.IsAdReady());
    }

    [Fact]
    public void A_skipped_break_calls_nothing_and_a_failed_one_only_logs()
    {
        using var game = new GameHarness().StartMain();
        var calls = 0;
        var options = new AdOptions { resultCallback = _ => calls++ };
        AdvertManager.instance!.ShowRewardedAd(options);
        game.Step(10);
        Assert.Equal("Reward in 5 s", game.Label("Intermission/Countdown"));

        game.Press("Intermission/SkipButton");
        // Six seconds outlast the five shown by the countdown, so a break that kept running behind
        // the skip would have called back by now.
        game.Seconds(6f);
        Assert.Equal(0, calls);
        Assert.False(game.Adverts.IsShowing);
        // Skipping leaves the options in place on the manager; only the callback is withheld.
        Assert.Same(options, AdvertManager.instance.currentOptions);

        using var log = new LogCapture();
        AdvertManager.instance.ShowRewardedAd(options);
        // Reports the failure to the manager directly, as a service would through its listener.
        // The steps after it give a callback that waits for the next frame time to show itself.
        AdvertManager.instance.OnAdsDidFinish(AdvertManager.rewardedPlacementId, ShowResult.Failed);
        game.Step(3);

        Assert.Equal(0, calls);
        Assert.Contains((LogLevel.Warning, "The ad did not finish due to an error."), log.Lines);
    }

    [Fact]
    public void Closing_the_game_during_a_break_pays_nothing_and_logs_no_failure()
    {
        // Declared without using, because disposing of the game in the middle of a break is the
        // act being tested.
        var game = new GameHarness().StartMain();
        var calls = 0;
        AdvertManager.instance!.ShowRewardedAd(new AdOptions { resultCallback = _ => calls++ });
        game.Step(10);
        Assert.True(game.Adverts.IsShowing);

        // Opened only after the break has begun, so it collects just what closing the game writes.
        using var log = new LogCapture();
        game.Dispose();

        Assert.Equal(0, calls);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("did not finish", StringComparison.Ordinal));
    }

    [Fact]
    public void With_adverts_off_nothing_is_ever_ready_and_no_banner_shows()
    {
        using var game = new GameHarness().UseAdverts(false).StartMain();
        var adverts = AdvertManager.instance!;
        Assert.False(adverts.IsAdReady());
        Assert.False(adverts.ShowBonusAd());
        // A count of zero makes an interstitial due at the very next call, so only the adverts
        // being off can hold it back.
        adverts.ResetInterstitialCount(0);
        adverts.ShowInterstitial();
        game.Engine.Scenes.Register("practice-test", scene => scene.CreateRoot("Range"));
        game.Engine.Scenes.LoadScene("practice-test");
        game.Step(2);

        Assert.Equal(0, game.Adverts.ShowCount);
        Assert.False(game.Adverts.IsBannerShown);
        Assert.Null(game.Find("AdBanner"));
    }

    [Theory]
    [InlineData(true, 3, 1)]
    [InlineData(false, 3, 0)]
    [InlineData(true, 6, 2)]
    public void An_interstitial_comes_at_every_third_game_over_when_ready(bool readyAtThird, int gameOvers, int expectedShows)
    {
        var service = new ScriptedAdvertising();
        using var game = new GameHarness().UseAdvertising(service).StartMain();
        var adverts = AdvertManager.instance!;
        adverts.ResetInterstitialCount(AdvertManager.InterstitialGap);
        for (var i = 1; i <= gameOvers; i++)
        {
            // Ready at each game over except the third, which follows the row. With a gap of
            // three, six game overs give shows at the third and sixth, so two; a third that is not
            // ready gives none within three.
            service.Ready = i != 3 || readyAtThird;
            adverts.ShowInterstitial();
        }

        Assert.Equal(expectedShows, service.Shown.Count(p => p == AdvertManager.interstitialPlacementId));

        // Not ready at the third: the count stays at zero and the fourth tries again.
        if (!readyAtThird)
        {
            service.Ready = true;
            adverts.ShowInterstitial();
            Assert.Single(service.Shown, AdvertManager.interstitialPlacementId);
        }
    }

    [Fact]
    public void The_banner_shows_on_entering_another_scene_and_hides_on_the_main_screen()
    {
        var service = new ScriptedAdvertising();
        using var game = new GameHarness().UseAdvertising(service).StartMain();
        game.Engine.Scenes.Register("flappy-test", scene => scene.CreateRoot("Flappy"));
        game.Engine.Scenes.Register("reflex-test", scene => scene.CreateRoot("Reflex"));
        Assert.Equal(0, service.BannerShows);
        // The main screen has already hidden the banner once while starting, so the counts below
        // begin from one hide and no shows.
        Assert.Equal(1, service.BannerHides);

        // Steps two frames after the request, so that the scene change and the banner's answer to
        // it are over before anything is counted.
        void Load(string scene)
        {
            game.Engine.Scenes.LoadScene(scene);
            game.Step(2);
        }

        Load("flappy-test");
        Assert.Equal(1, service.BannerShows);
        Assert.Equal(BannerPosition.BottomCenter, service.Position);
        // Loading the scene that is already showing is not a move to another one, so the banner is
        // not asked for again.
        Load("flappy-test");
        Assert.Equal(1, service.BannerShows);
        Load(GameScenes.Main);
        Assert.Equal(2, service.BannerHides);
        Load("reflex-test");
        Assert.Equal(2, service.BannerShows);
    }

    [Fact]
    public void The_desktop_banner_is_a_slim_strip_that_stays_loaded_when_hidden()
    {
        using var game = new GameHarness().StartMain();
        game.Engine.Scenes.Register("practice-test", scene => scene.CreateRoot("Range"));
        game.Engine.Scenes.LoadScene("practice-test");
        game.Step(2);
        var banner = game.Find("AdBanner")!;
        Assert.True(game.Adverts.IsBannerShown);
        Assert.True(banner.Transform.Size.Y <= 160);
        Assert.Equal(1920, banner.Transform.WorldPosition.Y, 1);

        game.Engine.Scenes.LoadScene(GameScenes.Main);
        game.Step(2);
        Assert.False(game.Adverts.IsBannerShown);
        // Finding the same object, now inactive, proves that the banner was hidden and not
        // destroyed to be built again later.
        Assert.Same(banner, game.Find("AdBanner"));
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void The_same_seed_shows_the_same_breaks()
    {
        // Plays six breaks in a fresh game and collects their titles. Each one must be finished
        // before the next is asked for, because no advert is ready while another is showing.
        static List<string> Titles(ulong seed)
        {
            using var game = new GameHarness(seed: seed).UseAdverts(true, 1f).StartMain();
            var titles = new List<string>();
            for (var i = 0; i < 6; i++)
            {
                AdvertManager.instance!.ShowBonusAd();
                titles.Add(game.Label("Intermission/Card/Title"));
                game.FinishAdvert();
            }

            return titles;
        }

        Assert.Equal(Titles(11), Titles(11));
        // Whole lists are compared, since two seeds may well agree on a single title.
        Assert.NotEqual(Titles(11), Titles(12));
    }

    [Fact]
    public void Analytics_events_are_written_as_one_json_line_each()
    {
        // The game is never started; only its data folder and its fixed clock are needed, and that
        // clock gives the exact time expected below.
        using var game = new GameHarness();
        var folder = game.DataDir;
        var analytics = new JsonLinesAnalytics(folder, game.Clock);
        analytics.CustomEvent("rankUp", new Dictionary<string, object> { ["rank"] = 3, ["cash"] = 12.5, ["upgradePurchases"] = 2 });
        analytics.CustomEvent("videoWatched", null);
        analytics.CustomEvent("odd", new Dictionary<string, object> { ["value"] = double.NaN, ["name"] = "a \"quoted\"\nline" });

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("rankUp", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("2026-12-23T12:00:00.000Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal(3, first.RootElement.GetProperty("values").GetProperty("rank").GetInt32());
        Assert.Equal(12.5, first.RootElement.GetProperty("values").GetProperty("cash").GetDouble());
        using var second = JsonDocument.Parse(lines[1]);
        // An event without values still gets an empty object, so a reader of the file can count on
        // the property being there.
        Assert.Empty(second.RootElement.GetProperty("values").EnumerateObject());
        using var third = JsonDocument.Parse(lines[2]);
        // JSON has no number for NaN, so it is written as a string and the line stays valid.
        Assert.Equal("NaN", third.RootElement.GetProperty("values").GetProperty("value").GetString());
        // The line break inside the name is escaped in the file; written raw it would split the
        // event and the count of three lines would be wrong.
        Assert.Equal("a \"quoted\"\nline", third.RootElement.GetProperty("values").GetProperty("name").GetString());

        // A folder that cannot be written drops events with one log line and no exception.
        using var log = new LogCapture();
        // The parent folder does not exist either, so both writes fail. Two events and one warning
        // show that the failure is logged the first time only.
        var broken = new JsonLinesAnalytics(Path.Combine(folder, "missing", "deeper"), game.Clock);
        broken.CustomEvent("a", null);
        broken.CustomEvent("b", null);

        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>An advertising service whose readiness a test sets, recording what the game asks of it.</summary>
    private sealed class ScriptedAdvertising : IAdvertisingService
    {
        /// <summary>
        /// One answer for all placements, so a test switches banner, bonus and interstitial
        /// readiness together.
        /// </summary>
        public bool Ready { get; set; } = true;

        public List<string> Shown { get; } = [];

        /// <summary>
        /// Counts requests, not whether a banner is visible, so a needless second request for the
        /// same scene shows up in a test.
        /// </summary>
        public int BannerShows { get; private set; }

        public int BannerHides { get; private set; }

        public BannerPosition? Position { get; private set; }

        /// <summary>
        /// Shows are only recorded and never run, so the game is not held up by a break that
        /// nothing would end.
        /// </summary>
        public bool IsShowing => false;

        /// <summary>
        /// The listener is not kept, so no result ever comes back from this service; tests of
        /// callbacks use the desktop service instead.
        /// </summary>
        public void Initialize(string gameId, IAdvertisingListener listener)
        {
        }

        public bool IsReady(string placementId) => Ready;

        public void Show(string placementId) => Shown.Add(placementId);

        public void SetBannerPosition(BannerPosition position) => Position = position;

        public void ShowBanner(string placementId) => BannerShows++;

        public void HideBanner() => BannerHides++;
    }
}
