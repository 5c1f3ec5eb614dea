/*
 * Exercises the timed bonus in two ways: as bare multiplier rules on a BonusManager created by
 * hand, and as behaviour of a running game. The game tests start the main scene on a GameHarness,
 * write bonusLeftSeconds on AdvertManager.instance, move time on by frames, then read back score
 * rates, labels and popup objects. StartMain has to come first, because the instance and the scene
 * objects are looked up after it. Expected times allow for the countdown, which goes on while the
 * main scene steps, even during an advert.
 */
using Kadrel.Engine.UI;
using Kadrel.Game.Progression;
using Kadrel.Game.Tapping;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Progression;

/// <summary>The timed bonus: the ladder, stacking adverts, the countdown, the advert button and the bonus popup.</summary>
public sealed class BonusTests
{
    /// <summary>
    /// Remaining time is held in seconds, so 2 * Hour means 7200.
    /// </summary>
    private const float Hour = 3600f;

    /// <summary>
    /// The tiers neither add up nor multiply: first and second together give 4, not 7 or 12, and
    /// the third gives 5 even when the second is missing.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 2f)]
    [InlineData(true, false, false, 3f)]
    [InlineData(false, true, false, 4f)]
    [InlineData(true, false, true, 5f)]
    [InlineData(true, true, false, 4f)]
    public void The_highest_tier_flag_decides_the_multiplier(bool first, bool second, bool third, float expected)
    {
        var bonus = new BonusManager { isFirstUpgradePurchased = first, isSecondUpgradePurchased = second, isThirdUpgradePurchased = third };
        Assert.Equal(expected, bonus.GetSkillBonusMultiplier());
        // The tier flags alone leave the cash multiplier at 1, and with no time left the active
        // skill multiplier is 1 as well.
        Assert.Equal(1f, bonus.GetCashBonusMultiplier());
        Assert.Equal(1f, bonus.GetActiveSkillMultiplier());
        // One second left is enough to make the skill multiplier active, while cash waits for
        // EnableCashBonus.
        bonus.bonusLeftSeconds = 1;
        Assert.Equal(expected, bonus.GetActiveSkillMultiplier());
        Assert.Equal(1f, bonus.GetActiveCashMultiplier());
        bonus.EnableCashBonus();
        Assert.Equal(expected, bonus.GetActiveCashMultiplier());
    }

    /// <summary>
    /// The rows work out as 3 + 2 * 4 = 11 hours, 22 + 4 = 26 cut to 24, and 0 + 7 * 4 = 28 cut to
    /// 24.
    /// </summary>
    [Theory]
    [InlineData(3f, 2, 11f)]
    [InlineData(22f, 1, 24f)]
    [InlineData(0f, 7, 24f)]
    public void Each_watched_advert_adds_four_hours_up_to_a_day(float hoursLeft, int adverts, float hoursAfter)
    {
        using var game = new GameHarness().RecordAnalytics().StartMain();
        var adverts0 = AdvertManager.instance!;
        var rewarded = 0;
        void Count() => rewarded++;
        // The event is static and outlives this game, so the finally block must remove the handler
        // or it would go on counting in other tests.
        BonusManager.OnBonusRewarded += Count;
        try
        {
            adverts0.bonusLeftSeconds = hoursLeft * Hour;
            // Counts each step made below, so that the time lost to the countdown can be taken off
            // the expected value.
            var frames = 0;
            for (var i = 0; i < adverts; i++)
            {
                Assert.True(adverts0.ShowBonusAd());
                while (game.Adverts.IsShowing)
                {
                    game.Step();
                    frames++;
                }

                game.Step();
                frames++;
            }

            // The countdown ran in the main scene all along.
            var expected = Math.Min(hoursAfter * Hour, (hoursLeft * Hour) + (adverts * BonusManager.SecondsPerAdvert) - (frames * GameHarness.Frame));
            // The tolerance takes up float rounding over many small subtractions and the frame
            // that runs after the cap has been applied.
            Assert.Equal(expected, adverts0.bonusLeftSeconds, 0.2f);
            Assert.Equal(adverts, rewarded);
            Assert.Equal(adverts, game.AnalyticsEvents("videoWatched").Count);
        }
        finally
        {
            BonusManager.OnBonusRewarded -= Count;
        }
    }

    [Fact]
    public void An_advert_at_the_cap_leaves_exactly_a_day()
    {
        // 22 + 4 hours is cut to the cap. The comparison can be exact because the test makes no
        // further step after FinishAdvert that would count the time down.
        using var game = new GameHarness().StartMain();
        var adverts = AdvertManager.instance!;
        adverts.bonusLeftSeconds = 22 * Hour;
        adverts.ShowBonusAd();
        game.FinishAdvert();
        Assert.Equal(BonusManager.MaxBonusSeconds, adverts.bonusLeftSeconds);
    }

    [Fact]
    public void While_the_bonus_runs_taps_and_skill_points_per_second_are_multiplied_but_not_cash()
    {
        using var game = new GameHarness().StartMain();
        var score = game.Score;
        score.skillPerSecond = 10;
        score.cashPerSecond = 4;
        // Baselines taken before the bonus starts, so the checks compare ratios and need not know
        // the tap's own value.
        var (tap, sps, cps) = (score.GetSkillPerTap(), score.GetSkillPerSecond(), score.GetCashPerSecond());
        // No frame is stepped before the next checks, so the rates have to follow the remaining
        // time at the moment they are asked for.
        AdvertManager.instance!.bonusLeftSeconds = 1.5f;

        Assert.Equal(2 * tap, score.GetSkillPerTap(), 9);
        Assert.Equal(2 * sps, score.GetSkillPerSecond(), 9);
        Assert.Equal(cps, score.GetCashPerSecond(), 9);

        // It ends in the frame the time runs out.
        game.Seconds(1.6f);
        Assert.Equal(sps, score.GetSkillPerSecond(), 9);
    }

    [Fact]
    public void The_advert_button_shows_the_multiplier_the_time_left_and_the_dot_from_rank_two()
    {
        using var game = new GameHarness().StartMain();
        var adverts = AdvertManager.instance!;
        const string button = "BottomUI/RightMenu/AdButton";
        var dot = game.Find(button + "/BonusNotif")!;
        var time = game.Find(button + "/RemainingTime")!.GetComponent<TextLabel>()!;
        var caption = game.Find(button + "/Caption")!.GetComponent<TextLabel>()!;

        // Below rank 2 an expired bonus shows no dot.
        game.Seconds(2f);
        Assert.False(dot.ActiveSelf);

        adverts.isFirstUpgradePurchased = true;
        // 7290.5 seconds, less the 1.1 stepped next, is 2 hours, 1 minute and 29 seconds; the
        // label leaves the seconds out.
        adverts.bonusLeftSeconds = (2 * Hour) + 90.5f;
        game.Seconds(1.1f);
        Assert.Equal("02h 01m", time.Text);
        Assert.True(time.Enabled);
        // The time and the caption take turns: the time shows while the bonus runs, the caption
        // once it has ended.
        Assert.False(caption.Enabled);

        // Together with the 1.1 seconds above, this gives the multiplier label about ten seconds
        // to pick up the new flag.
        game.Seconds(9f);
        Assert.Equal("x3", game.Label(button + "/Multiplier"));

        // From rank 2 on, the dot comes within a second of the bonus running out.
        game.Ranks().IncreaseRank(2, false);
        adverts.bonusLeftSeconds = 0.5f;
        // Half a second uses up the bonus and the other 1.1 seconds cover the dot's delay of up to
        // a second.
        game.Seconds(1.6f);
        Assert.True(dot.ActiveSelf);
        Assert.False(time.Enabled);
        Assert.True(caption.Enabled);
    }

    [Fact]
    public void The_bonus_popup_explains_the_bonus_and_watching_grants_it()
    {
        using var game = new GameHarness().StartMain();
        game.Press("BottomUI/RightMenu/AdButton");
        game.Step(8);
        var popup = game.Find("OverlayUI/BonusPopup")!;
        Assert.True(popup.FindDescendant("beforeReward")!.ActiveSelf);
        Assert.False(popup.FindDescendant("afterReward")!.ActiveSelf);
        // With no tier flag set the multiplier is the base 2. The popup writes it with a space,
        // unlike the button's "x3".
        Assert.Equal("x 2", popup.FindDescendant("beforeReward")!.FindDescendant("multiplierText")!.GetComponent<TextLabel>()!.Text);
        // The cash picture is off because the cash bonus has not been enabled.
        Assert.False(popup.FindDescendant("cash")!.GetComponent<Image>()!.Enabled);

        game.Press("OverlayUI/BonusPopup/Body/WatchButton");
        Assert.True(game.Adverts.IsShowing);
        game.FinishAdvert();
        game.Step(3);

        // The margin of ten seconds leaves room for the frames stepped since the grant.
        Assert.True(AdvertManager.instance!.bonusLeftSeconds > BonusManager.SecondsPerAdvert - 10);
        Assert.False(popup.FindDescendant("beforeReward")!.ActiveSelf);
        Assert.True(popup.FindDescendant("afterReward")!.ActiveSelf);
        var bar = popup.FindDescendant("afterReward")!.FindDescendant("progressBar")!;
        Assert.Equal("04h 00m", bar.FindDescendant("Text")!.GetComponent<TextLabel>()!.Text);
        // 14400 / 43200 is a third, compared to two decimals.
        Assert.Equal(BonusManager.SecondsPerAdvert / 43200f, bar.GetComponent<Kadrel.Engine.UI.Slider>()!.Value, 2);
    }

    [Fact]
    public void Every_grant_shows_at_once_and_at_the_cap_the_watch_button_says_the_bonus_is_full_without_an_advert()
    {
        using var game = new GameHarness().StartMain();
        var adverts = AdvertManager.instance!;
        // A minute over two hours, so the advert's own length leaves six full hours.
        adverts.bonusLeftSeconds = (2 * Hour) + 60;
        game.Press("BottomUI/RightMenu/AdButton");
        game.Seconds(1f);
        var popup = game.Find("OverlayUI/BonusPopup")!;
        // The bonus is already running when the popup opens, so the time is read from the
        // afterReward half.
        var time = popup.FindDescendant("afterReward")!.FindDescendant("progressBar")!.FindDescendant("Text")!.GetComponent<TextLabel>()!;
        var caption = popup.FindDescendant("WatchButton")!.FindDescendant("Text")!.GetComponent<TextLabel>()!;
        Assert.Equal("02h 01m", time.Text);
        Assert.Equal(BonusPopup.WatchCaption, caption.Text);

        // Well within the label's ten-second refresh, the new time is there.
        game.Press("OverlayUI/BonusPopup/Body/WatchButton");
        game.FinishAdvert();
        // 7260 + 14400 = 21660 seconds, less the few that have passed, is still above 21600 and so
        // reads as six hours.
        Assert.Equal("06h 00m", time.Text);

        // Only 30 seconds of room are left, which already counts as full, and the caption must
        // change within one frame.
        adverts.bonusLeftSeconds = BonusManager.MaxBonusSeconds - 30;
        game.Step();
        Assert.Equal(BonusPopup.FullCaption, caption.Text);
        game.Press("OverlayUI/BonusPopup/Body/WatchButton");
        Assert.False(game.Adverts.IsShowing);
        // Single also proves that the press put up just one notice.
        var notice = popup.Children.Single(c => c.Name == "BonusNotice");
        Assert.Equal(BonusPopup.FullMessage, notice.GetComponent<TextAnimation>()!.text!.Text);

        // With room for more than a minute, adverts are offered again.
        adverts.bonusLeftSeconds = BonusManager.MaxBonusSeconds - 120;
        game.Step();
        Assert.Equal(BonusPopup.WatchCaption, caption.Text);
        game.Press("OverlayUI/BonusPopup/Body/WatchButton");
        Assert.True(game.Adverts.IsShowing);
    }

    [Fact]
    public void The_per_second_labels_follow_the_bonus_as_it_starts_and_ends_with_its_mark_beside_them()
    {
        using var game = new GameHarness().StartMain();
        var adverts = AdvertManager.instance!;
        game.Score.skillPerSecond = 10;
        // The rate was written straight to its field, so the label is refreshed by hand here.
        // Later changes get no such call: the label must follow the bonus by itself.
        game.Score.UpdateSkillSecondText();
        game.Step();
        var mark = game.Find("TopUI/SkillPointTotalUI/BonusMark")!;
        Assert.Equal("+10.000 per second", game.Label("TopUI/SkillPointTotalUI/PerSecond"));
        Assert.False(mark.ActiveSelf);
        Assert.False(game.Find("TopUI/CashTotalUI/BonusMark")!.ActiveSelf);

        adverts.bonusLeftSeconds = 2f;
        game.Step();
        Assert.Equal("+20.000 per second", game.Label("TopUI/SkillPointTotalUI/PerSecond"));
        Assert.True(mark.ActiveSelf);
        Assert.Equal("x2", game.Label("TopUI/SkillPointTotalUI/BonusMark"));

        // Cash is not multiplied until the cash bonus is on, so its card has no mark.
        Assert.False(game.Find("TopUI/CashTotalUI/BonusMark")!.ActiveSelf);

        // Outlasts the two seconds of bonus, so the rate falls back from 20 to 10.
        game.Seconds(2.5f);
        Assert.Equal("+10.000 per second", game.Label("TopUI/SkillPointTotalUI/PerSecond"));
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void With_adverts_off_the_watch_button_says_no_videos_are_available()
    {
        using var game = new GameHarness().UseAdverts(false).StartMain();
        Assert.False(AdvertManager.instance!.IsAdReady());
        // The callback throws because a refused advert must not report a result.
        Assert.False(AdvertManager.instance.ShowRewardedAd(new AdOptions { resultCallback = _ => throw new InvalidOperationException() }));

        game.Press("BottomUI/RightMenu/AdButton");
        game.Step(8);
        game.Press("OverlayUI/BonusPopup/Body/WatchButton");

        var notice = game.Find("OverlayUI/BonusPopup")!.Children.Single(c => c.Name == "BonusNotice");
        Assert.Equal(BonusPopup.NoVideoMessage, notice.GetComponent<TextAnimation>()!.text!.Text);
        Assert.Equal(2f, notice.Transform.LocalScale.X);
        Assert.False(game.Adverts.IsShowing);
        Assert.True(AdvertManager.instance.bonusLeftSeconds <= 0);

        // The message rises, fades and goes.
        game.Seconds(2f);
        // The notice must be removed from the popup, not merely faded out.
        Assert.DoesNotContain(game.Find("OverlayUI/BonusPopup")!.Children, c => c.Name == "BonusNotice");
    }

    [Fact]
    public void The_bonus_stands_still_in_practice_and_the_time_away_is_taken_on_the_way_back()
    {
        using var game = new GameHarness().StartMain();
        // A scene holding nothing but one root object stands in for practice, so nothing of the
        // main screen runs in it.
        game.Engine.Scenes.Register("practice-test", scene => scene.CreateRoot("Range"));
        var adverts = AdvertManager.instance!;
        adverts.bonusLeftSeconds = 100;

        game.Engine.Scenes.LoadScene("practice-test");
        game.Step();
        // Read after the step that completes the scene change, since the countdown may still move
        // until then.
        var left = adverts.bonusLeftSeconds;
        var leftAt = game.Clock.UtcNow;
        game.Seconds(5f);
        Assert.Equal(left, adverts.bonusLeftSeconds);

        // Back on the main screen the time spent practising counts as time away.
        game.Engine.Scenes.LoadScene(GameScenes.Main);
        game.Step(2);
        // Measured on the harness clock from the same moment as the reading above, so about 5
        // seconds come off, leaving roughly 95 of the 100.
        var away = (float)(game.Clock.UtcNow - leftAt).TotalSeconds;
        Assert.Equal(left - away, adverts.bonusLeftSeconds, 0.1f);
    }
}
