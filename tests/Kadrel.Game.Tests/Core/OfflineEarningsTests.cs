/*
 * Covers what the game pays for time spent paused or closed. Most tests get a game with a fixed
 * income from Started, let time pass with PauseFor, and then look at the balances, the offer popup
 * or the saved data. Where frames must run before a payment is measured, Freeze stops the income
 * and returns the balances to compare with. It is called after the pause, because the absence is
 * paid at the rates that stand when the game resumes. Other tests pause, move the clock and resume
 * or shut down in separate steps.
 */
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Core;

/// <summary>The income of the time away: silent for short absences, the doubling offer for long ones.</summary>
public sealed class OfflineEarningsTests
{
    /// <summary>
    /// Scene path of the offer. The tests take a null from Find on this path to mean that it is
    /// closed or not yet open.
    /// </summary>
    private const string Popup = "OverlayUI/OfflineNotifierQuestion";

    [Theory]
    [InlineData(100)]
    [InlineData(180)]
    public void A_short_absence_is_paid_at_once_and_saved(int seconds)
    {
        using var game = Started();
        var before = (game.Score.skillTotal, game.Score.cashTotal);
        game.PauseFor(TimeSpan.FromSeconds(seconds));

        // 100 s pays 1000 skill points and 400 cash; 180 s pays 1800 and 720.
        Assert.Equal(before.skillTotal + (10 * seconds), game.Score.skillTotal, 3);
        Assert.Equal(before.cashTotal + (4 * seconds), game.Score.cashTotal, 3);
        Assert.Equal(game.Score.skillTotal, KadrelSerializer.LoadScoreData()!.totalSP, 3);
        // Three seconds outlast the two-second delay the offer can have, so a late popup would be
        // noticed.
        game.Seconds(3f);
        Assert.Null(game.Find(Popup));
    }

    [Theory]
    [InlineData(4, "You have earned 10.000K Skill Points and 4.000K Cash while you were gone!")]
    [InlineData(0, "You have earned 10.000K Skill Points while you were gone!")]
    public void A_long_absence_opens_the_offer_with_what_was_earned(double cashPerSecond, string message)
    {
        using var game = Started(cashPerSecond: cashPerSecond);
        var before = game.Score.skillTotal;
        game.PauseFor(TimeSpan.FromSeconds(1000));

        // A long absence pays nothing until the offer is answered; the message only announces the
        // 1000 * 10 points. With no cash earned it leaves cash out.
        Assert.Equal(before, game.Score.skillTotal);
        Assert.Equal(message, game.Label(Popup + "/Body/Message"));
    }

    [Theory]
    [InlineData("YesButton", 2)]
    [InlineData("NoButton", 1)]
    public void The_offer_pays_double_after_the_advert_or_single_when_declined(string button, int factor)
    {
        using var game = Started();
        game.PauseFor(TimeSpan.FromSeconds(1000));
        var before = Freeze(game);
        game.Step(8);
        game.Press(Popup + "/Body/" + button);
        // The factor also tells which button was pressed: Yes starts an advert and pays once that
        // has finished, while No pays without one.
        if (factor == 2)
        {
            Assert.True(game.Adverts.IsShowing);
            game.FinishAdvert();
        }

        game.Step(2);
        // 1000 s at 10 a second is 10000, or 20000 when doubled.
        Assert.Equal(before.Skill + (factor * 10000), game.Score.skillTotal, 3);
        Assert.Equal(before.Cash + (factor * 4000), game.Score.cashTotal, 3);
        Assert.Null(game.Find(Popup));
        Assert.Equal(game.Score.cashTotal, KadrelSerializer.LoadScoreData()!.totalCash, 3);
    }

    [Fact]
    public void Three_days_away_are_paid_as_one_day()
    {
        using var game = Started();
        game.PauseFor(TimeSpan.FromDays(3));
        var before = Freeze(game);
        game.Step(8);
        game.Press(Popup + "/Body/NoButton");
        // The pay stops at 86400 s: 864,000 points, where three full days would make 2,592,000.
        Assert.Equal(before.Skill + (10 * 86400), game.Score.skillTotal, 3);
        Assert.Equal(before.Cash + (4 * 86400), game.Score.cashTotal, 3);
    }

    /// <summary>
    /// Seconds under the bonus count double. 100 s away with 300 s left lies wholly under it: 100 *
    /// 20 = 2000, and 200 s remain. 1000 s away uses up all 300 s: 300 * 20 + 700 * 10 = 13000.
    /// </summary>
    [Theory]
    [InlineData(100, 300f, 2000, 200f)]
    [InlineData(1000, 300f, 13000, 0f)]
    public void The_bonus_pays_for_as_long_as_it_lasted(int away, float bonusLeft, double skill, float bonusAfter)
    {
        using var game = Started();
        AdvertManager.instance!.bonusLeftSeconds = bonusLeft;
        var before = game.Score.skillTotal;
        game.PauseFor(TimeSpan.FromSeconds(away));
        Assert.Equal(bonusAfter, AdvertManager.instance.bonusLeftSeconds, 2);

        // Only the 1000 s row opens the offer. Its payment is still to come, so the balance is
        // taken again with the income stopped; the 100 s row has already been paid by now.
        if (game.Find(Popup) is not null)
        {
            before = Freeze(game).Skill;
            game.Step(8);
            game.Press(Popup + "/Body/NoButton");
        }

        Assert.Equal(before + skill, game.Score.skillTotal, 2);
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_leaves_the_bonus_as_it_was_and_says_so()
    {
        using var game = Started();
        AdvertManager.instance!.bonusLeftSeconds = 500;
        var before = (game.Score.skillTotal, game.Score.cashTotal);
        game.PauseFor(TimeSpan.FromHours(-1));
        game.Step(2);

        Assert.Equal(before, (game.Score.skillTotal, game.Score.cashTotal));
        // Compared in whole seconds, which leaves room for the two frames the bonus has run since
        // the return.
        Assert.Equal(500, AdvertManager.instance.bonusLeftSeconds, 0);
        Assert.Equal(OfflineReport.ClockBehind(3600), game.Label(Popup + "/Body/Message"));
        // With nothing earned there is nothing to double, so only the No button is offered.
        Assert.False(game.Find(Popup + "/Body/YesButton")!.ActiveSelf);

        // It waits for the player, then closes on its one button without paying.
        game.Seconds(15f);
        var shown = Freeze(game);
        game.Press(Popup + "/Body/NoButton");
        game.Step(2);
        Assert.Null(game.Find(Popup));
        // Freeze serves only to read both balances here; the rates are already zero.
        Assert.Equal(shown, Freeze(game));
    }

    [Fact]
    public void A_clock_twenty_seconds_behind_is_only_logged()
    {
        using var game = Started();
        game.PauseFor(TimeSpan.FromSeconds(-20));
        // The hour set back above opens a notice and these 20 s do not; the wait would reveal a
        // delayed one.
        game.Seconds(3f);
        Assert.Null(game.Find(Popup));
    }

    /// <summary>
    /// Times are cut to whole units: 1000 s is 16 min 40 s and reads 16 min. In the last row the
    /// absence is given in full as 1 day 6 h, while the pay and the bonus share both stop at 24 h.
    /// </summary>
    [Theory]
    [InlineData(3 * 86400, 0f, "Away 3 days; a break pays for 24 h at most\nPaid at 10.000 SP and 4.000 Cash a second")]
    [InlineData(1000, 300f, "Away 16 min\nPaid at 10.000 SP and 4.000 Cash a second\n5 min of it under the bonus (x2)")]
    [InlineData(30 * 3600, 86400f, "Away 1 day 6 h; a break pays for 24 h at most\nPaid at 10.000 SP and 4.000 Cash a second\n24 h of it under the bonus (x2)")]
    public void The_offer_says_how_long_the_player_was_away_the_rates_the_cap_and_the_bonus(int away, float bonusLeft, string report)
    {
        using var game = Started();
        AdvertManager.instance!.bonusLeftSeconds = bonusLeft;
        game.PauseFor(TimeSpan.FromSeconds(away));

        Assert.Equal(report.Replace("\\n", "\n", StringComparison.Ordinal), game.Label(Popup + "/Body/" + OfflineNotifierQuestion.ReportName));
    }

    [Fact]
    public void Coming_back_from_practice_is_paid_silently()
    {
        using var game = Started();
        // A count of played practice games marks the return as one from practice, so even 1000 s,
        // enough for the offer elsewhere, is paid at once.
        SceneBridge.instance!.playedGamesCount = 2;
        var before = game.Score.skillTotal;
        game.PauseFor(TimeSpan.FromSeconds(1000));
        Assert.Equal(before + 10000, game.Score.skillTotal, 3);
        game.Seconds(3f);
        Assert.Null(game.Find(Popup));
    }

    [Fact]
    public void Without_an_advert_the_offer_waits_two_seconds_and_yes_pays_double_after_five()
    {
        using var game = Started(adverts: false);
        game.PauseFor(TimeSpan.FromSeconds(1000));
        var before = Freeze(game);
        // 1.9 s and then 0.2 s more fall on either side of the two-second delay.
        game.Seconds(1.9f);
        Assert.Null(game.Find(Popup));
        game.Seconds(0.2f);
        Assert.NotNull(game.Find(Popup));

        game.Step(8);
        game.Press(Popup + "/Body/YesButton");
        Assert.True(game.Find(Popup + "/Body/YesButton/Spinner")!.ActiveSelf);
        // The wait runs from the press: at 4.8 s nothing has been paid, and by 5.2 s the doubled
        // 20000 has.
        game.Seconds(4.8f);
        Assert.Equal(before.Skill, game.Score.skillTotal);
        game.Seconds(0.4f);
        Assert.Equal(before.Skill + 20000, game.Score.skillTotal, 3);
        Assert.Null(game.Find(Popup));
    }

    [Fact]
    public void Escape_leaves_the_offer_alone_and_does_not_ask_to_leave_on_top_of_it()
    {
        using var game = Started();
        game.PauseFor(TimeSpan.FromSeconds(1000));
        game.Step(8);
        Assert.NotNull(game.Find(Popup));

        game.TapKey(Kadrel.Engine.Input.Key.Escape);
        game.Step(2);
        Assert.NotNull(game.Find(Popup));
        Assert.Null(game.Find("OverlayUI/QuitGamePopup"));
        // The open offer is not the manager's activePopup, so null here means only that Escape
        // opened no other popup.
        Assert.Null(ManagerHelper.UIManager!.activePopup);

        // Once it is answered the key asks to leave again.
        game.Press(Popup + "/Body/NoButton");
        game.Step(2);
        game.TapKey(Kadrel.Engine.Input.Key.Escape);
        game.Step();
        Assert.Equal("QuitGamePopup", ManagerHelper.UIManager!.activePopup?.Name);
    }

    [Fact]
    public void After_a_skipped_advert_the_spinner_stops_and_both_answers_work_again()
    {
        // A 15 s advert is still running when it is skipped after two seconds.
        using var game = Started(advertSeconds: 15f);
        game.PauseFor(TimeSpan.FromSeconds(1000));
        var before = Freeze(game);
        game.Step(8);
        var spinner = game.Find(Popup + "/Body/YesButton/Spinner")!;
        game.Seconds(1f);
        // Eight frames and one second are about 1.3 s, which leaves 8.7 of the ten; the countdown
        // rounds up to 9.
        Assert.Equal(OfflineNotifierQuestion.CountdownText(9), game.Label(Popup + "/Body/Countdown"));

        // A double press starts one advert.
        game.Press(Popup + "/Body/YesButton");
        game.Press(Popup + "/Body/YesButton");
        Assert.True(game.Adverts.IsShowing);
        Assert.True(spinner.ActiveSelf);
        game.Seconds(2f);
        game.Adverts.Current!.Skip();
        game.Step(2);

        Assert.False(spinner.ActiveSelf);
        Assert.NotNull(game.Find(Popup));
        Assert.Equal(before.Skill, game.Score.skillTotal);
        // The skip sets the countdown back to its full length; it does not go on from where the
        // press stopped it.
        Assert.Equal(OfflineNotifierQuestion.CountdownText(OfflineNotifierQuestion.OfferSeconds), game.Label(Popup + "/Body/Countdown"));

        // The offer can be answered again: a second advert, watched this time, pays double.
        game.Press(Popup + "/Body/YesButton");
        Assert.True(game.Adverts.IsShowing);
        game.FinishAdvert();
        game.Step();
        Assert.Equal(before.Skill + 20000, game.Score.skillTotal, 3);
        Assert.Null(game.Find(Popup));
    }

    [Fact]
    public void Only_what_was_earned_flies_in()
    {
        using var game = Started(cashPerSecond: 0);
        game.PauseFor(TimeSpan.FromSeconds(1000));
        // Called only to stop the income; the balances are not needed.
        Freeze(game);
        game.Step(8);
        game.Press(Popup + "/Body/NoButton");

        var overlay = game.Find("OverlayUI")!;
        // The flying pieces are children of the overlay, recognised by an object inside them.
        // Destroyed children are passed over. With no cash earned there must be a piece holding
        // SPTText and none holding CTText.
        Assert.Contains(overlay.Children, c => !c.IsDestroyed && c.FindDescendant("SPTText") is not null);
        Assert.DoesNotContain(overlay.Children, c => !c.IsDestroyed && c.FindDescendant("CTText") is not null);
    }

    [Fact]
    public void An_offer_left_alone_closes_after_ten_seconds_and_pays_single()
    {
        using var game = Started();
        game.PauseFor(TimeSpan.FromSeconds(1000));
        var before = Freeze(game);
        // 9.8 s and then 0.4 s more fall on either side of the ten-second limit.
        game.Seconds(9.8f);
        Assert.NotNull(game.Find(Popup));
        game.Seconds(0.4f);
        Assert.Null(game.Find(Popup));
        Assert.Equal(before.Skill + 10000, game.Score.skillTotal, 3);
    }

    [Fact]
    public void The_offer_waits_for_a_long_advert_instead_of_closing_under_it()
    {
        // The advert outlasts the offer's ten seconds. If the countdown went on under it, the
        // offer would close first and pay 10000 in place of 20000.
        using var game = Started(advertSeconds: 15f);
        game.PauseFor(TimeSpan.FromSeconds(1000));
        var before = Freeze(game);
        game.Step(8);
        game.Press(Popup + "/Body/YesButton");
        game.FinishAdvert();
        game.Step();
        Assert.Equal(before.Skill + 20000, game.Score.skillTotal, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_game_before_the_offer_is_answered_pays_it_single(bool popupOpen)
    {
        // The advert setting decides how far the offer has come after three frames: with adverts
        // the popup is open, without them it is still in its two-second delay. Shutting down must
        // pay in both states.
        using var game = Started(adverts: popupOpen);
        game.PauseFor(TimeSpan.FromSeconds(1000));
        var before = Freeze(game);
        game.Step(3);
        Assert.Equal(popupOpen, game.Find(Popup) is not null);

        game.Shutdown();
        var saved = KadrelSerializer.LoadScoreData()!;
        Assert.Equal(before.Skill + 10000, saved.totalSP, 3);
        Assert.Equal(before.Cash + 4000, saved.totalCash, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_score_file_that_is_not_the_pauses_save_neither_loses_progress_nor_pays_twice(bool olderFile)
    {
        using var game = Started();
        game.Score.skillTotal = 5000;
        game.Score.cashTotal = 700;
        // Pausing writes a save, so the file is replaced or deleted only after this; done earlier,
        // the pause would overwrite the change.
        game.Engine.SetPaused(true);
        var file = Path.Combine(game.DataDir, "sc.vdx");

        // As if the pause's save had not landed: an older save, or none at all.
        if (olderFile)
        {
            KadrelSerializer.SaveScoreData(100, 10, Utility.GetCurrentTimestamp() - 3600, 0);
        }
        else
        {
            File.Delete(file);
        }

        game.Clock.Advance(TimeSpan.FromSeconds(100));
        game.Engine.SetPaused(false);
        // Paid on the balances in memory for the 100 s paused: 100 * 10 and 100 * 4. Going by the
        // older file would start from 100 points and pay for an extra hour.
        Assert.Equal(5000 + 1000, game.Score.skillTotal, 3);
        Assert.Equal(700 + 400, game.Score.cashTotal, 3);
    }

    [Fact]
    public void Closing_the_game_in_the_background_dates_the_save_at_the_pause_so_the_time_since_is_paid_later()
    {
        using var game = Started();
        game.Engine.SetPaused(true);
        // Taken before the clock moves on. A save dated at the shutdown would be 600 s later, and
        // those seconds would be lost to the next start's payment.
        var pausedAt = Utility.GetCurrentTimestamp();
        game.Clock.Advance(TimeSpan.FromSeconds(600));
        game.Shutdown();

        Assert.Equal(pausedAt, KadrelSerializer.LoadScoreData()!.lastSaveTime, 3);
    }

    [Fact]
    public void A_bonus_running_at_close_still_runs_at_the_next_start_less_the_time_away()
    {
        using var first = new GameHarness().StartMain();
        AdvertManager.instance!.bonusLeftSeconds = 7200;
        first.Shutdown();
        var closedAt = first.Clock.UtcNow;

        // Sharing the first game's data directory lets the second find its save, and the later
        // clock makes the absence.
        using var second = new GameHarness(now: closedAt.AddSeconds(1000), dataDir: first.DataDir).StartMain();
        // Measured on the clock and not taken as 1000, so any time that passes during the start is
        // counted too.
        var away = (float)(second.Clock.UtcNow - closedAt).TotalSeconds;
        Assert.Equal(7200 - away, AdvertManager.instance!.bonusLeftSeconds, 0.2f);
        // While the bonus runs, a tap is worth more than its base points times the multiplier.
        Assert.True(second.Score.GetSkillPerTap() > second.Score.skillPerTap * second.Score.skillTapMultiplier);
    }

    [Fact]
    public void An_offline_notice_removes_itself_after_five_seconds()
    {
        using var game = new GameHarness().StartMain();
        var notice = new Kadrel.Engine.Core.SceneObject("Notice");
        notice.AddComponent<OfflineNotifier>();
        game.Engine.Instantiate(notice, game.Find("OverlayUI"));
        // 4.9 s and then 0.2 s more fall on either side of the five-second life.
        game.Seconds(4.9f);
        Assert.False(notice.IsDestroyed);
        game.Seconds(0.2f);
        Assert.True(notice.IsDestroyed);
    }

    /// <summary>A running game earning 10 SP and 4 cash a second, nothing else, no bonus and no rank-ups.</summary>
    private static GameHarness Started(double cashPerSecond = 4, bool adverts = true, float advertSeconds = 3f)
    {
        // The adverts are set up before the scene starts, so its components find them in place.
        // The caller owns the returned game and must dispose it.
        var game = new GameHarness().UseAdverts(adverts, advertSeconds).StartMain();
        var s = game.Score;
        s.skillPerSecond = 10;
        s.cashPerSecond = cashPerSecond;
        s.skillSecondMultiplier = 1;
        s.cashMultiplier = 1;
        AdvertManager.instance!.bonusLeftSeconds = 0;
        // Puts the next rank check beyond the length of a test, so a rank-up cannot disturb the
        // expected sums.
        ManagerHelper.RankManager!.rankCheckTimer = float.MaxValue;
        return game;
    }

    /// <summary>Stops the per-second income, so only the offer's payment moves the balances.</summary>
    private static (double Skill, double Cash) Freeze(GameHarness game)
    {
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;
        return (game.Score.skillTotal, game.Score.cashTotal);
    }
}
