/*
 * Plays the main screen frame by frame in a GameHarness to check when cases drop, where they land
 * and what a tap on them pays. Most tests start at rank two with a fixed income, wait for a case,
 * tap it and then look at the cash, the statistics and the two event lists that the constructor
 * hooks up. With an advert ready the tap opens an offer instead, and the payment waits until that
 * is answered, doubled or closed by quitting. The last two tests need no running game and read the
 * case catalogue directly.
 */
using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Progression;

/// <summary>Cases on the real main screen: when they drop, how long they stay, what a tap pays, and the double-reward offer.</summary>
public sealed class CaseTests : IDisposable
{
    private readonly GameHarness game;
    /// <summary>
    /// Both lists keep every event in order, so comparing a whole list with one entry also proves
    /// that nothing was paid or counted twice.
    /// </summary>
    private readonly List<(int Id, int Count)> collected = [];
    private readonly List<(int Id, int Value)> changes = [];

    public CaseTests()
    {
        // The fixed seed keeps the random times, places and kinds the same from run to run.
        game = new GameHarness(seed: 11);
        CaseManager.OnCollect += RecordCollect;
        StatsManager.OnCaseChanged += RecordChange;
    }

    public void Dispose()
    {
        // The events are static and outlive the test, so handlers left on them would keep this
        // instance alive and record the cases of later tests.
        CaseManager.OnCollect -= RecordCollect;
        StatsManager.OnCaseChanged -= RecordChange;
        game.Dispose();
    }

    private CaseManager Cases => ManagerHelper.CaseManager!;

    private StatsManager Stats => ManagerHelper.StatsManager!;

    /// <summary>
    /// Null while no case is showing. The object itself is reused and stays reachable through the
    /// manager's casePool.
    /// </summary>
    private SceneObject? ShownCase => game.Engine.Find("RandomCase");

    private void RecordCollect(int id, int count) => collected.Add((id, count));

    private void RecordChange(int id, int value) => changes.Add((id, value));

    /// <summary>A game that starts at rank 2 with a fixed cash income and no SP income.</summary>
    private GameHarness StartAtRankTwo(bool adverts = false, double cashPerSecond = 5)
    {
        // Must be saved before StartMain, which loads it. 500 SP is enough for rank two, as
        // another test reaches that rank with 460.
        KadrelSerializer.SaveScoreData(500, 0, Utility.GetCurrentTimestamp(), 0);
        game.UseAdverts(adverts, 3f).StartMain();
        // Set after the start, so these values replace the rates the game began with. At 5 a
        // second, the twenty seconds a case pays come to 100. With no SP income the rank stays at
        // two.
        game.Score.cashPerSecond = cashPerSecond;
        game.Score.cashMultiplier = 1;
        game.Score.skillPerSecond = 0;
        return game;
    }

    /// <summary>Steps until a case shows (at most <paramref name="seconds"/>); returns the seconds it took.</summary>
    private float WaitForCase(float seconds = 30)
    {
        var waited = 0f;
        while (ShownCase is null && waited < seconds)
        {
            game.Step();
            waited += GameHarness.Frame;
        }

        // Fails here when the loop ran out of time, so callers can rely on a case being shown.
        Assert.NotNull(ShownCase);

        // One frame more, so the case is laid out where the player sees it.
        game.Step();
        return waited;
    }

    [Fact]
    public void At_rank_one_no_case_ever_shows()
    {
        game.StartMain();
        game.Score.skillPerSecond = 0;

        // Three times the longest gap between cases, so one that was going to drop would have done
        // so.
        game.Seconds(60);

        // Confirms that the rank did not rise meanwhile; otherwise the missing case would prove
        // nothing about rank one.
        Assert.Equal(1, ManagerHelper.RankManager!.currentRank);
        Assert.Null(ShownCase);
    }

    [Fact]
    public void The_first_case_shows_ten_seconds_after_rank_two_is_reached()
    {
        game.StartMain();
        game.Score.skillPerSecond = 0;
        game.Seconds(3);
        game.Score.skillTotal = 460;

        // The rank is checked once a second and the timer starts on the frame after.
        var waited = WaitForCase();

        Assert.Equal(2, ManagerHelper.RankManager!.currentRank);
        // Ten seconds of timer, up to one second until the next rank check, and a few frames.
        Assert.InRange(waited, 10f, 11.2f);
    }

    [Fact]
    public void Cases_come_every_ten_to_twenty_seconds_and_stay_eight_to_twelve_of_every_kind()
    {
        StartAtRankTwo();
        WaitForCase();
        // Time zero stands for the case WaitForCase found, which had already shown for one frame.
        // The first gap and lifetime may therefore measure a frame short, which the lower limits
        // below allow for.
        var appearances = new List<float> { 0 };
        var lifetimes = new List<float>();
        var kinds = new HashSet<int> { Cases.ShownCase!.id };
        var shownSince = 0f;
        var wasShown = true;
        var t = 0f;
        while (t < 600)
        {
            var placeBefore = Cases.casePool!.Transform.AnchoredPosition;
            game.Step();
            t += GameHarness.Frame;
            var shown = ShownCase is not null;

            // A case still showing when the next one is due moves and changes kind in place.
            if (shown && (!wasShown || Cases.casePool.Transform.AnchoredPosition != placeBefore))
            {
                appearances.Add(t);
                kinds.Add(Cases.ShownCase.id);
                // A case that moves in place keeps its old start time, since its lifetime is not
                // restarted.
                if (!wasShown)
                {
                    shownSince = t;
                }
            }
            else if (!shown && wasShown)
            {
                lifetimes.Add(t - shownSince);
            }

            wasShown = shown;
        }

        var gaps = appearances.Zip(appearances.Skip(1), (a, b) => b - a).ToList();
        // Even if every gap were the longest, twenty seconds, 600 seconds would hold about 30.
        // Fewer cases go away than appear, because one replaced while showing ends no lifetime.
        Assert.True(gaps.Count >= 30, $"{gaps.Count} cases in 10 minutes");
        Assert.All(gaps, g => Assert.InRange(g, 10f - GameHarness.Frame, 20f + (2 * GameHarness.Frame)));
        Assert.True(lifetimes.Count >= 25, $"{lifetimes.Count} cases went away");
        Assert.All(lifetimes, l => Assert.InRange(l, 8f - GameHarness.Frame, 12f + (2 * GameHarness.Frame)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], kinds.Order());
        // Cases that go away without a tap pay nothing.
        Assert.Empty(collected);
    }

    [Fact]
    public void A_case_still_showing_moves_and_changes_kind_but_keeps_its_lifetime()
    {
        StartAtRankTwo();
        WaitForCase();
        // Shorter than the shortest lifetime of eight seconds, so the case is still there when the
        // next one is forced.
        game.Seconds(3);
        var left = Cases.ShownCase!.countdownSeconds;
        var place = Cases.casePool!.Transform.AnchoredPosition;

        Cases.GenerateCase();

        // No frame runs between the two readings, so the countdown must be exactly equal.
        Assert.Equal(left, Cases.ShownCase.countdownSeconds);
        Assert.NotEqual(place, Cases.casePool.Transform.AnchoredPosition);
        Assert.Same(Cases.casePool, ShownCase);
    }

    [Fact]
    public void A_case_s_drop_keeps_the_full_frame_rate_but_its_hops_while_it_waits_do_not()
    {
        StartAtRankTwo();
        // Lets the motion of the starting screen settle; the first case is not due before ten
        // seconds.
        game.Seconds(3);
        var followed = new List<bool>();
        var lifts = new List<float>();
        WaitForCase();
        var picture = Cases.ShownCase!.caseImage!.Transform;
        while (ShownCase is not null)
        {
            followed.Add(game.Engine.TakeFollowedMotion());
            lifts.Add(picture.AnchoredPosition.Y);
            game.Step();
        }

        // Nothing else moves on a screen at rest: the frames of the drop are followed, and none
        // of the hops of the eight seconds or more after it.
        var drop = (int)(RandomCase.DropSeconds / GameHarness.Frame);
        Assert.Contains(true, followed.Take(drop));
        // Y grows downwards, so a negative value is a picture in the air. Without this check the
        // next one would also pass for a case that never moved.
        Assert.True(lifts.Skip(drop + 1).Count(y => y < 0) > 30, "the case never hopped while it waited");
        Assert.DoesNotContain(true, followed.Skip(drop + 1));
    }

    [Fact]
    public void Every_case_shows_over_the_gun_clear_of_it_the_menus_and_the_top_bar()
    {
        StartAtRankTwo();
        game.Step();
        var gunTop = game.Find("TapArea/GunDisplay")!.Transform.WorldCenter.Y - (game.Find("TapArea/GunDisplay")!.Transform.Size.Y / 2);
        var topBarBottom = Bottom(game.Find("TopUI")!);
        var leftMenuRight = game.Find("BottomUI/LeftMenu/GunsButton")!.Transform.WorldCenter.X + (MenuLayout.ButtonSize / 2);
        var rightMenuLeft = game.Find("BottomUI/RightMenu/AdButton")!.Transform.WorldCenter.X - (MenuLayout.ButtonSize / 2);
        // Places are random, so many are drawn, each forced at once instead of waiting for the
        // timer.
        for (var i = 0; i < 40; i++)
        {
            Cases.GenerateCase();
            game.Step();
            var rect = ShownCase!.Transform;
            var centre = rect.WorldCenter;
            // The left edge is tested, with the case's width taken off the upper limit so that the
            // right edge stays clear of the menu as well. The next check does the same with the
            // height, and lets the bottom edge reach at most 20 units below the top of the gun's
            // rectangle.
            Assert.InRange(centre.X - (rect.Size.X / 2), leftMenuRight, rightMenuLeft - rect.Size.X);
            Assert.InRange(centre.Y - (rect.Size.Y / 2), topBarBottom, gunTop + 20 - rect.Size.Y);
        }
    }

    private static float Bottom(SceneObject obj) => obj.Transform.WorldCenter.Y + (obj.Transform.Size.Y / 2);

    /// <summary>Clicks the case's own button between frames, so no income tick mixes into the totals.</summary>
    private int TapCase()
    {
        // Read before the click, which may take the case off the screen.
        var id = Cases.ShownCase!.id;
        ShownCase!.GetComponent<Kadrel.Engine.UI.Button>()!.Click();
        return id;
    }

    [Theory]
    [InlineData(5, 100)]
    [InlineData(0, 0)]
    public void A_tap_on_a_case_pays_twenty_seconds_of_cash_income_and_counts_one(double cashPerSecond, double paid)
    {
        StartAtRankTwo(cashPerSecond: cashPerSecond);
        WaitForCase();
        var before = game.Score.cashTotal;

        var id = TapCase();

        Assert.Equal(before + paid, game.Score.cashTotal, 9);
        Assert.Null(ShownCase);
        Assert.Equal([(id, 1)], collected);
        Assert.Equal([(id, 1)], changes);
        Assert.Equal(1, Stats.CollectedCases);
        // Read back from the save with no shutdown in between, so the tap itself must have saved
        // the count.
        Assert.Equal(1, KadrelSerializer.LoadStatsData()!.collectedCaseCounts[id]);
    }

    [Fact]
    public void The_case_is_the_object_named_RandomCase_and_a_press_on_it_flies_the_cash_to_the_total()
    {
        StartAtRankTwo();
        WaitForCase();

        game.Press("RandomCase");

        Assert.Single(collected);
        var flyIn = game.Find("OverlayUI/cashUI");
        Assert.NotNull(flyIn);
        Assert.Equal("100.000", game.Label("OverlayUI/cashUI"));
        game.Seconds(1.2f);
        Assert.Null(game.Find("OverlayUI/cashUI"));
    }

    private SceneObject? Offer => game.Engine.Find(Kadrel.Game.Scenes.Main.CaseLayout.OfferName);

    [Fact]
    public void With_an_advert_ready_a_tap_offers_to_double_and_a_finished_advert_pays_and_counts_two()
    {
        game.RecordAnalytics();
        StartAtRankTwo(adverts: true);
        WaitForCase();
        var before = game.Score.cashTotal;

        var id = TapCase();
        game.Step(10); // the offer scales in

        Assert.NotNull(Offer);
        // The 100 must not be paid while the offer is open; it would push the difference far over
        // 5.
        Assert.InRange(game.Score.cashTotal - before, 0, 5); // the income of the frames only
        Assert.Empty(collected);
        Assert.Equal("100.000", game.Label("OverlayUI/CaseBonusPopup/Body/CashBonus/InitReward/Text"));
        Assert.Equal("200.000", game.Label("OverlayUI/CaseBonusPopup/Body/CashBonus/FinalReward/Text"));
        var picture = Cases.GetCaseById(id)!.image;
        Assert.Same(picture, game.Find("OverlayUI/CaseBonusPopup/Body/CaseBonus/InitReward/CaseImg")!.GetComponent<Kadrel.Engine.UI.Image>()!.Sprite);
        Assert.Same(picture, game.Find("OverlayUI/CaseBonusPopup/Body/CaseBonus/FinalReward/CaseImg")!.GetComponent<Kadrel.Engine.UI.Image>()!.Sprite);

        game.Press("YesButton");
        Assert.True(game.Adverts.IsShowing);
        // Read again so that only the advert's payment and the income during it are measured.
        before = game.Score.cashTotal;
        game.FinishAdvert();

        Assert.Null(Offer);
        // The doubled reward arrives as one event with a count of 2, not as two events of 1.
        Assert.Equal([(id, 2)], collected);
        Assert.Equal([(id, 2)], changes);
        Assert.Equal(2, Stats.GetCaseProgress(id));
        Assert.Equal(2, Stats.CollectedCases);
        Assert.Single(game.AnalyticsEvents("caseRewardVideo"));
        // The income of the advert's three seconds comes on top of the doubled 200.
        Assert.InRange(game.Score.cashTotal - before, 200, 200 + (5 * 4));
    }

    public static TheoryData<string> Declines => new("NoButton", "CloseButton");

    [Theory]
    [MemberData(nameof(Declines))]
    public void Declining_or_closing_the_offer_pays_the_single_reward_exactly_once(string answer)
    {
        StartAtRankTwo(adverts: true);
        WaitForCase();
        var id = TapCase();
        game.Step(10); // the offer scales in
        // Fetched before the first click closes the offer, so the second click reaches the same
        // button with no frame between them.
        var button = Offer!.FindDescendant(answer)!.GetComponent<Kadrel.Engine.UI.Button>()!;
        var before = game.Score.cashTotal;

        button.Click();
        button.Click(); // a double click
        game.Step(3);

        Assert.Null(Offer);
        Assert.Equal([(id, 1)], collected);
        // A second payment would bring the difference to 200 or more.
        Assert.InRange(game.Score.cashTotal - before, 100, 100 + 2); // and a tick of income
    }

    [Fact]
    public void Escape_on_the_offer_declines_it_and_pays_once_without_asking_to_leave()
    {
        StartAtRankTwo(adverts: true);
        WaitForCase();
        var id = TapCase();
        game.Step(10);

        game.TapKey(Kadrel.Engine.Input.Key.Escape);
        game.Step();

        Assert.Null(Offer);
        Assert.Equal([(id, 1)], collected);
        // The offer must use up the key press, or the same Escape would also open the question
        // about quitting.
        Assert.Null(game.Engine.Find("QuitGamePopup"));
    }

    [Fact]
    public void A_skipped_advert_leaves_the_offer_open_and_a_later_no_pays_once()
    {
        StartAtRankTwo(adverts: true);
        WaitForCase();
        var id = TapCase();
        game.Step(10); // the offer scales in
        game.Press("YesButton");
        game.Step(10);
        game.Press("Intermission/SkipButton");
        // Longer than the three seconds of the advert, so a skipped one that still counted as
        // finished would have paid by now.
        game.Seconds(4);

        Assert.False(game.Adverts.IsShowing);
        Assert.Empty(collected);
        Assert.NotNull(Offer);
        Assert.Empty(collected);
        game.Press("NoButton");
        game.Step();
        Assert.Equal([(id, 1)], collected);
    }

    [Fact]
    public void An_offer_left_open_when_the_game_quits_pays_once_and_the_count_is_saved()
    {
        StartAtRankTwo(adverts: true);
        WaitForCase();
        var id = TapCase();
        game.Step(10); // the offer scales in

        // The offer is never answered, so the shutdown has to settle it, and do so before the
        // statistics and score are written, for the loads below to find the reward.
        game.Shutdown();

        Assert.Equal([(id, 1)], collected);
        Assert.Equal(1, KadrelSerializer.LoadStatsData()!.collectedCaseCounts[id]);
        Assert.True(KadrelSerializer.LoadScoreData()!.totalCash >= 100);
    }

    [Fact]
    public void Within_75_seconds_of_an_offer_a_tap_pays_at_once_and_after_them_it_offers_again()
    {
        StartAtRankTwo(adverts: true);
        WaitForCase();
        TapCase();
        game.Step(10);
        game.Press("NoButton");
        game.Step();
        // Drops the entry from the declined offer, so the list below shows the second tap alone.
        collected.Clear();

        // Forced, because waiting for the timer would use up part of the 75 seconds.
        Cases.GenerateCase();
        game.Step();
        var id = TapCase();
        game.Step(10); // the offer scales in
        Assert.Null(Offer);
        Assert.Equal([(id, 1)], collected);

        game.Seconds(75);
        // Cases have come and gone by themselves during the wait, so one is forced to be sure
        // there is something to tap.
        Cases.GenerateCase();
        game.Step();
        TapCase();
        game.Step();
        Assert.NotNull(Offer);
    }

    [Fact]
    public void Without_an_advert_ready_a_tap_pays_at_once()
    {
        StartAtRankTwo(adverts: false);
        WaitForCase();
        var id = TapCase();
        game.Step(10); // the offer scales in

        Assert.Null(Offer);
        Assert.Equal([(id, 1)], collected);
    }

    [Fact]
    public void The_seven_kinds_have_their_ids_titles_and_pictures()
    {
        var cases = CaseCatalog.Load(new Kadrel.Game.Content.GameContent());

        Assert.Equal([1, 2, 3, 4, 5, 6, 7], cases.Select(c => c.Id));
        // The picture's name ends in the id. An entry whose picture is missing gives null here and
        // fails.
        Assert.All(cases, c => Assert.Equal("cases/case" + c.Id, c.image?.Name));
        Assert.Equal(7, cases.Select(c => c.Title).Distinct().Count());
    }

    [Fact]
    public void Damaged_case_entries_are_left_out_and_the_rest_kept()
    {
        // Left out are the id 0, the plain string, one of the two entries with id 2 and the entry
        // without an id. The 9 stays although it has no title and is not one of the seven shipped
        // kinds.
        var cases = CaseCatalog.Parse("""{"cases": [{"id": 0}, {"id": 2, "title": "A"}, "x", {"id": 2}, {"title": "no id"}, {"id": 9}]}""", null);

        Assert.Equal([2, 9], cases.Select(c => c.Id));
        // Text that is not valid JSON, or no text at all, gives an empty list and no exception.
        Assert.Empty(CaseCatalog.Parse("{", null));
        Assert.Empty(CaseCatalog.Parse(null, null));
    }
}
