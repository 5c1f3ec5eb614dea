/*
 * Checks which gun is selected in each category, which one is in hand, and how unlocks are
 * announced. The constructor gives each test its own game with a recorder for analytics, and a
 * test stores preferences before StartMain, which reads them. Taps then go in through TapDriver or
 * OnScreenTap, the meter turns their rate into MeasuredTier, and ActiveTier follows that tier,
 * with a hold before it drops. Scores, preferences, the scene tree and the recorded events serve
 * as evidence.
 */
using Kadrel.Game.Platform;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.Tapping;

/// <summary>The selected gun of each category, the gun in hand, its hold, and unlock news.</summary>
public sealed class GunRosterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the recorder exists when it is handed
    /// to the game.
    /// </summary>
    private readonly AnalyticsRecorder analytics = new();
    private readonly GameHarness game;

    public GunRosterTests() => game = new GameHarness().UseAnalytics(analytics);

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_first_start_selects_the_five_starting_guns_stores_them_and_puts_the_pistol_in_hand()
    {
        game.StartMain();
        game.Step(); // the first frame's measurement puts the pistol in hand

        Assert.Equal([1, 6, 11, 16, 21], GunEnum.All.Select(t => game.Taps.SelectedGuns[t].Id));
        // The default of -1 tells a key that was never written from a stored gun id.
        Assert.Equal([1, 6, 11, 16, 21], GunEnum.All.Select(t => game.Engine.Prefs.GetInt(t, -1)));
        Assert.Equal(1, game.Taps.ActiveTier);
        Assert.Equal(1, game.Taps.ActiveGun?.Id);
        Assert.True(game.Find("TapArea/GunDisplay/Recoil/PistolDisplay")!.ActiveSelf);
        Assert.False(game.Find("TapArea/GunDisplay/Recoil/SMGDisplay")!.ActiveSelf);
    }

    [Theory]
    [InlineData(99)] // a gun removed from the data
    [InlineData(6)] // an SMG stored as the pistol
    [InlineData(-4)]
    public void A_stored_pistol_that_is_no_pistol_falls_back_to_the_starting_pistol_with_a_log_line(int stored)
    {
        // The capture starts before the game does, so that a line logged while the stored guns are
        // read is caught.
        using var log = new LogCapture();
        game.Engine.Prefs.SetInt(GunEnum.PISTOL, stored);
        game.StartMain();
        // With the passive income at zero, the tap is the only thing that changes the total.
        game.Score.skillPerSecond = 0;
        var before = game.Score.skillTotal;

        game.ClickAt(TapDriver.PlayArea);

        Assert.Equal(1, game.Taps.ActiveGun?.Id);
        Assert.Equal(1, game.Engine.Prefs.GetInt(GunEnum.PISTOL));
        // The starting pistol adds nothing to a tap: the gain equals the amount without a gun.
        Assert.Equal(before + PerTapWithoutGun(), game.Score.skillTotal, 9);
        Assert.Single(log.Problems($"stored Pistol gun {stored}"));
    }

    [Fact]
    public void A_stored_gun_is_selected_and_its_multiplier_scales_every_tap()
    {
        game.Engine.Prefs.SetInt(GunEnum.PISTOL, 4);
        game.StartMain();
        game.Step(); // the first frame's measurement puts the pistol in hand
        game.Score.skillPerSecond = 0;
        var before = game.Score.skillTotal;

        game.ClickAt(TapDriver.PlayArea);

        Assert.Equal(4, game.Taps.ActiveGun?.Id);
        Assert.Equal(before + (PerTapWithoutGun() * game.Taps.GetGunById(4)!.Multiplier), game.Score.skillTotal, 9);
    }

    // Frame times that add up exactly, so the hold's end falls on a known frame.
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.125f)]
    [InlineData(0.0625f)]
    public void A_faster_gun_is_held_for_one_second_before_the_hand_falls_back(float dt)
    {
        game.StartMain();

        // 16 taps in one frame, then the 17th on the last frame they are all within 4 s: the
        // SMG comes to hand, and on the next frame the speed already calls for the pistol again.
        for (var i = 0; i < 16; i++)
        {
            // No frame passes between these calls, so all 16 taps carry the same time and leave
            // the measurement together.
            game.Taps.OnScreenTap();
        }

        // A dt of 0.25 gives 16 - 2 = 14 frames, and 0.0625 gives 64 - 2 = 62. The click below
        // takes one more frame.
        var lastFrameWithinFourSeconds = (int)(4f / dt) - 2;
        game.Step(lastFrameWithinFourSeconds, dt);
        game.ClickAt(TapDriver.PlayArea, dt);
        Assert.Equal(2, game.Taps.ActiveTier);
        game.Step(1, dt);
        // The meter has already dropped to the pistol, so from here on only the hold keeps the SMG
        // in hand.
        Assert.Equal(1, game.Taps.Meter.MeasuredTier);

        // With a dt of 0.25 the hold is 4 frames. One has passed above and two more still show the
        // SMG at 0.75 s; the fourth, at 1 s, brings the pistol back.
        var holdFrames = (int)(1f / dt);
        game.Step(holdFrames - 2, dt);
        Assert.Equal(2, game.Taps.ActiveTier);
        game.Step(1, dt);
        Assert.Equal(1, game.Taps.ActiveTier);
    }

    [Fact]
    public void When_the_tapping_stops_the_hand_falls_at_most_one_change_a_second_straight_to_the_measured_tier()
    {
        game.StartMain();
        const float dt = 1f / 30;
        var stream = new TapDriver.Stream(game, 7.5f, dt);
        // By the 61st tap at 7.5 taps a second the hand holds tier 5, the starting point of the
        // fall.
        while (stream.Taps < 61)
        {
            stream.Frame();
        }

        // The list opens with the tier held when the tapping stops, so the first real change is at
        // index 1.
        var changes = new List<(int Frame, int Tier)> { (0, game.Taps.ActiveTier) };
        for (var frame = 1; frame < 600; frame++)
        {
            game.Step(1, dt);
            if (game.Taps.ActiveTier != changes[^1].Tier)
            {
                changes.Add((frame, game.Taps.ActiveTier));
                Assert.Equal(game.Taps.Meter.MeasuredTier, game.Taps.ActiveTier);
            }
        }

        Assert.Equal([5, 3, 1], changes.Select(c => c.Tier)); // the sniper is skipped
        // One second is 30 frames at this dt; the 31st allows for rounding in the summed frame
        // times.
        Assert.InRange(changes[2].Frame - changes[1].Frame, 30, 31);
    }

    [Fact]
    public void Only_the_gun_in_hand_keeps_its_picture_and_one_back_in_hand_is_drawn_again()
    {
        game.StartMain();
        game.Step();
        // The image object is kept, not only its gun, so the end of the test can show that this
        // same object is in use again.
        var pistol = game.Taps.ActiveGun!.GunImage!;
        const float dt = 1f / 30;
        var stream = new TapDriver.Stream(game, 7.5f, dt);
        while (stream.Taps < 61)
        {
            stream.Frame();
        }

        var knife = game.Taps.ActiveGun!.GunImage!;
        Assert.Equal(5, game.Taps.ActiveTier);
        Assert.True(pistol.Retired);
        Assert.False(knife.Retired);

        // 600 frames are 20 s, ample for the hand to fall back to the pistol.
        game.Step(600, dt);

        Assert.Equal(1, game.Taps.ActiveTier);
        Assert.False(pistol.Retired);
        Assert.True(knife.Retired);
    }

    [Fact]
    public void A_kind_reaching_a_limit_exactly_announces_its_guns_on_the_badge_and_to_analytics()
    {
        game.StartMain();
        var badge = game.Find("BottomUI/LeftMenu/GunsButton/GunNotif");
        Assert.Null(badge); // hidden until there is news

        StatsManager.RaiseCaseChanged(1, 2);
        // The count goes from 2 to 6 without being 5, and a limit counts only when it is met
        // exactly, so nothing unlocks.
        StatsManager.RaiseCaseChanged(2, 6); // a doubled case stepping over the limit of 5
        Assert.Equal(0, game.Taps.UnlockedGunCount);

        StatsManager.RaiseCaseChanged(1, 3); // the Dune Sidearm, a pistol
        var banner = game.Engine.Find("IngameNotification")?.GetComponent<IngameNotificationScript>();
        Assert.Equal(TapManager.UnlockTitle, banner?.titleText?.Text);
        Assert.Equal("Unlocked Dune Sidearm", banner?.descText?.Text);
        Assert.Same(game.Taps.GetGunById(2)!.PreviewImage, banner?.icon?.Sprite);

        // The banner keeps its first text, but the unlock itself is not lost: the count below is 2
        // and both categories have news.
        StatsManager.RaiseCaseChanged(1, 6); // the Thicket Buzzer, an SMG: dropped while the banner shows
        Assert.Equal("Unlocked Dune Sidearm", banner?.descText?.Text);
        game.Step();

        Assert.Equal(2, game.Taps.UnlockedGunCount);
        Assert.True(game.Taps.HasGunTypeNotification(GunEnum.PISTOL));
        Assert.True(game.Taps.HasGunTypeNotification(GunEnum.SMG));
        Assert.False(game.Taps.HasGunTypeNotification(GunEnum.RIFLE));
        Assert.Equal("2", game.Label("BottomUI/LeftMenu/GunsButton/GunNotif"));
        // The id is 1 in both events, matching the first argument of the two calls that unlocked
        // something; the sidearm itself is gun 2.
        Assert.Equal([("gunUnlocked", 1), ("gunUnlocked", 1)], analytics.Events.Select(e => (e.Name, (int)e.Values!["id"])));

        // Opening a tab clears the news of its own category only, so the badge goes from 2 to 1
        // and is hidden after the second tab.
        game.Taps.OpenedGunTypeTab(GunEnum.PISTOL);
        Assert.Equal("1", game.Label("BottomUI/LeftMenu/GunsButton/GunNotif"));
        game.Taps.OpenedGunTypeTab(GunEnum.SMG);
        Assert.False(game.Find("BottomUI/LeftMenu/GunsButton/GunNotif")!.ActiveSelf);
    }

    [Fact]
    public void A_new_SMG_equipped_at_pistol_speed_comes_to_hand_only_with_the_SMG_tier()
    {
        game.StartMain();
        game.Step(); // the first frame's measurement puts the pistol in hand
        var smg = game.Taps.GetGunById(9)!;
        // The selection is changed first and announced afterwards. The choice is stored at once,
        // while the gun in hand stays the pistol because the measured tier is still 1.
        game.Taps.ChangeSelectedGun(GunEnum.SMG, smg, true);
        GunUnlockPopup.RaiseGunChange(smg);
        Assert.Equal(1, game.Taps.ActiveGun?.Id);
        Assert.Equal(9, game.Engine.Prefs.GetInt(GunEnum.SMG));

        TapDriver.Burst(game, 17, GameHarness.Frame);

        Assert.Same(smg, game.Taps.ActiveGun);
    }

    [Fact]
    public void A_new_pistol_equipped_at_pistol_speed_comes_to_hand_at_once()
    {
        game.StartMain();
        game.Step(); // the first frame's measurement puts the pistol in hand
        var pistol = game.Taps.GetGunById(5)!;
        game.Taps.ChangeSelectedGun(GunEnum.PISTOL, pistol, true);
        // Here the category matches the tier in hand, so the announcement swaps the gun without a
        // further tap or frame.
        GunUnlockPopup.RaiseGunChange(pistol);

        Assert.Same(pistol, game.Taps.ActiveGun);
        Assert.Equal(pistol.Multiplier, game.Taps.ActiveGunMultiplier);
    }

    [Fact]
    public void Cases_pay_at_once_only_while_tapping_at_sniper_speed_or_faster()
    {
        game.StartMain();
        // The bursts add up within the measured time: 48 taps stay just below sniper speed, and
        // the 49th reaches it.
        TapDriver.Burst(game, 48, GameHarness.Frame);
        Assert.False(game.Taps.ShouldBlockCasePopup());
        TapDriver.Burst(game, 1, GameHarness.Frame);
        Assert.True(game.Taps.ShouldBlockCasePopup());
    }

    /// <summary>
    /// Leaves out the multiplier of the gun in hand, so that a test can multiply it in or show that
    /// it is 1.
    /// </summary>
    private double PerTapWithoutGun() => game.Score.skillPerTap * game.Score.skillTapMultiplier;

    /// <summary>Keeps the analytics events the game sends.</summary>
    private sealed class AnalyticsRecorder : IAnalytics
    {
        public List<(string Name, IReadOnlyDictionary<string, object>? Values)> Events { get; } = [];

        /// <summary>
        /// Values may be null for an event without parameters; events are kept in the order sent.
        /// </summary>
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? values) => Events.Add((name, values));
    }
}
