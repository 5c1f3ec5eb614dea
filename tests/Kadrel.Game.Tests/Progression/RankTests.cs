/*
 * Checks the rank ladder at two levels: the threshold, reward-text and parsing functions are
 * called directly, and whole games are run through GameHarness. A game test typically writes
 * Score.skillTotal, lets about a second of game time pass so that the rank check runs, then reads
 * the rank, the panel, the top bar or the analytics. Rank-ups and panels are observed through
 * static events, so the constructor subscribes and Dispose unsubscribes around each case; xUnit
 * builds a new instance per case, which is why the counters start at zero. RatesAfter recomputes
 * the expected income from the shipped data.
 */
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Progression;

/// <summary>The rank ladder: thresholds, rank-ups during play with their panel and rewards, the silent start-up setting.</summary>
public sealed class RankTests : IDisposable
{
    /// <summary>
    /// Gets the rank passed to the event, one entry per announcement, so a jump from 2 to 5 adds a
    /// single 5.
    /// </summary>
    private readonly List<int> rankUps = [];
    private int panelsOpened;
    private int panelsClosed;

    public RankTests()
    {
        RankManager.OnRankUp += OnRankUp;
        RankUpPanel.OnOpen += OnPanelOpen;
        RankUpPanel.OnClose += OnPanelClose;
    }

    public void Dispose()
    {
        // The events are static: a handler left attached would keep this instance alive and
        // counting during later tests.
        RankManager.OnRankUp -= OnRankUp;
        RankUpPanel.OnOpen -= OnPanelOpen;
        RankUpPanel.OnClose -= OnPanelClose;
    }

    private static IReadOnlyList<Rank> Shipped => RankList.Shipped;

    /// <summary>
    /// Each limit is a step on top of the ones before it, not a total. "0,100,400" gives totals of
    /// 0, 100 and 500, so 499 is still rank 2 and 500 is rank 3; "50,100" gives 50 and 150. Below
    /// the first total, or with an empty ladder, the rank is 0.
    /// </summary>
    [Theory]
    [InlineData("0,100,400", 0, 1)]
    [InlineData("0,100,400", 99, 1)]
    [InlineData("0,100,400", 100, 2)]
    [InlineData("0,100,400", 499, 2)]
    [InlineData("0,100,400", 500, 3)]
    [InlineData("0,100,400", 1e300, 3)]
    [InlineData("50,100", 49.99, 0)]
    [InlineData("50,100", 50, 1)]
    [InlineData("", 1000, 0)]
    public void The_rank_is_the_last_threshold_reached_and_a_threshold_reached_exactly_counts(string limits, double sp, int expected)
    {
        var ranks = new RankManager { ranks = Ladder(limits) };
        Assert.Equal(expected, ranks.CalculateRankFromSkillPoint(sp));
    }

    /// <summary>
    /// Per-second and multiply-all rewards have a sentence; a per-tap type, an empty type and a
    /// null reward give an empty string. The number carries no padding: 2f prints as 2 and 0.5f as
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData("SkillPerSecondAdd", 2f, "You now make 2 Skill Points per second!")]
    [InlineData("CashPerSecondAdd", 0.5f, "You now make 0.5 Cash per second!")]
    [InlineData("BothMultiplyAll", 1.5f, "Cash and Skill Points you earn are now x1.5!")]
    [InlineData("SkillPerTapMultiplier", 2f, "")]
    [InlineData("", 2f, "")]
    public void The_reward_line_names_the_value_in_its_shortest_form(string type, float value, string expected)
    {
        Assert.Equal(expected, RankManager.GetRewardDescription(new RankUpgradeReward { Type = type, Value = value }));
        Assert.Equal(string.Empty, RankManager.GetRewardDescription(null));
    }

    [Fact]
    public void The_shipped_ladder_has_eighteen_named_ranks_starting_at_nothing_with_cash_first()
    {
        Assert.Equal(18, Shipped.Count);
        Assert.Equal(0, Shipped[0].Limit);
        Assert.Equal(UpgradeEnum.CASH_PER_SECOND_ADD, Shipped[0].Reward?.Type);
        Assert.True(Shipped[0].Reward!.Value > 0);
        Assert.Equal(Shipped.Count, Shipped.Select(r => r.Name).Distinct().Count());
        var content = new Kadrel.Game.Content.GameContent();
        // The upper bound is inclusive on purpose: rank 0 is a possible result below the first
        // threshold, so 18 ranks need 19 badges, rank0 to rank18.
        for (var r = 0; r <= Shipped.Count; r++)
        {
            Assert.Contains("ranks/rank" + r, content.Names);
        }

        // The first rank is left out because its limit is 0 and would fail the test for a positive
        // step.
        foreach (var rank in Shipped.Skip(1))
        {
            Assert.True(rank.Limit > 0 && double.IsFinite(rank.Limit), rank.Name);
            Assert.False(string.IsNullOrWhiteSpace(rank.Name));

            // Every reward of the ladder says what it pays on the panel.
            Assert.NotEqual(string.Empty, RankManager.GetRewardDescription(rank.Reward));
        }
    }

    /// <summary>
    /// Text that does not parse, or a "ranks" value that is not an array, gives an empty ladder.
    /// Inside an array a bad entry keeps its slot: the 7 becomes a rank with limit 0, so C stays
    /// third instead of sliding down to rank 2. The limit of -5 becomes 0, and a reward without a
    /// value is dropped to null.
    /// </summary>
    [Theory]
    [InlineData("not json", 0)]
    [InlineData("{\"ranks\": 3}", 0)]
    [InlineData("{\"ranks\": [{\"name\": \"A\", \"limit\": 0}, 7, {\"name\": \"C\", \"limit\": -5, \"reward\": {\"type\": \"CashPerSecondAdd\"}}]}", 3)]
    public void ADamagedLadderNeverStopsTheGameAndKeepsTheRanksInPlace(string json, int count)
    {
        var ranks = RankList.Parse(json, "test");
        Assert.Equal(count, ranks.Count);
        if (count == 3)
        {
            Assert.Equal("A", ranks[0].Name);
            Assert.Equal(0, ranks[1].Limit);
            Assert.Equal("C", ranks[2].Name);
            Assert.Equal(0, ranks[2].Limit);
            Assert.Null(ranks[2].Reward);
        }
    }

    [Fact]
    public void A_first_start_is_rank_one_with_its_cash_income_and_no_announcement()
    {
        using var game = new GameHarness().RecordAnalytics().StartMain();
        var ranks = game.Ranks();
        // Long enough for a rank check to run, so the empty announcement lists below mean that the
        // check stayed silent, not that it had not happened yet.
        game.Seconds(1.5f);

        Assert.Equal(1, ranks.currentRank);
        Assert.Equal(Shipped[0].Reward!.Value, game.Score.GetCashPerSecond(), 6);
        Assert.True(game.Score.cashTotal > 0, "cash flows before any case");
        Assert.Equal("ranks/rank1", game.Find("TopUI/RankArea/RankBadge")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal(Shipped[0].Name, game.Label("TopUI/RankArea/RankName"));
        Assert.Empty(rankUps);
        Assert.Equal(0, panelsOpened);
        Assert.Empty(game.AnalyticsEvents("rankUp"));
    }

    [Fact]
    public void The_tap_hint_waits_while_the_rank_up_panel_is_up_and_comes_back_when_it_goes()
    {
        using var game = new GameHarness().StartMain();
        var hint = game.Find("TapArea/TapHint")!;
        game.Seconds(0.5f);
        Assert.True(hint.ActiveSelf, "a new game shows the hint");

        // The total is exactly the threshold, which already counts as reached.
        game.Score.skillTotal = game.Ranks().GetTotalSkillPointForRank(2);
        game.Seconds(1.5f);
        Assert.Equal(1, panelsOpened);
        Assert.False(hint.ActiveSelf, "the hint waits under the panel");

        game.Seconds(6f);
        Assert.Equal(1, panelsClosed);
        Assert.True(hint.ActiveSelf, "the hint is back once the panel has gone");
    }

    [Fact]
    public void A_jump_of_several_ranks_shows_one_panel_and_pays_every_reward_passed()
    {
        using var game = new GameHarness().RecordAnalytics().StartMain();
        var ranks = game.Ranks();
        // Rank 2 is reached on its own first, so that the later jump starts from a known rank with
        // one announcement already recorded.
        game.Score.skillTotal = ranks.GetTotalSkillPointForRank(2);
        game.Seconds(1.1f);
        Assert.Equal(2, ranks.currentRank);
        Assert.Equal([2], rankUps);

        // From rank 2 straight to 5 in one check.
        game.Score.skillTotal = ranks.GetTotalSkillPointForRank(5) + 1;
        var opened = panelsOpened;
        var cashAtRankUp = double.NaN;
        // Reads the cash while the event is being raised. Income keeps flowing during the 1.1
        // seconds, so a value read after the run would not match the cash in the analytics event
        // to nine decimals.
        void Capture(int rank) => cashAtRankUp = game.Score.cashTotal;
        RankManager.OnRankUp += Capture;
        try
        {
            game.Seconds(1.1f);
        }
        finally
        {
            // Detached even when the run throws, since the event is static and the closure holds
            // this game.
            RankManager.OnRankUp -= Capture;
        }

        Assert.Equal(5, ranks.currentRank);
        Assert.Equal([2, 5], rankUps);
        Assert.Equal(opened + 1, panelsOpened);
        // The panel from rank 2 opened only about a second earlier and can still be on screen, so
        // the last one not destroyed is taken.
        var panel = game.Find("OverlayUI")!.Children.Last(c => c.Name == "RankUpPanel" && !c.IsDestroyed);
        // Ranks count from 1 and the list from 0, so rank 5 is Shipped[4].
        Assert.Equal(Shipped[4].Name, panel.FindDescendant("RankText")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(RankManager.GetRewardDescription(Shipped[4].Reward), panel.FindDescendant("RewardText")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("ranks/rank5", panel.FindDescendant("RankImg")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal("ranks/rank5", game.Find("TopUI/RankArea/RankBadge")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal(Shipped[4].Name, game.Label("TopUI/RankArea/RankName"));

        var events = game.AnalyticsEvents("rankUp");
        Assert.Equal(2, events.Count);
        Assert.Equal(5, events[1].Values.GetProperty("rank").GetInt32());
        Assert.Equal(cashAtRankUp, events[1].Values.GetProperty("cash").GetDouble(), 9);
        Assert.Equal(0, events[1].Values.GetProperty("upgradePurchases").GetInt32());

        // Ranks 3 and 4 were never announced, so only the resulting rates can show that their
        // rewards were paid too.
        var expected = RatesAfter(5);
        Assert.Equal(expected.SkillPerSecond, game.Score.GetSkillPerSecond(), 9);
        Assert.Equal(expected.CashPerSecond, game.Score.GetCashPerSecond(), 9);
        Assert.Equal(expected.TapMultiplier, game.Score.skillTapMultiplier, 9);

        // The rank-up wrote the score file.
        Assert.True(Kadrel.Game.Persistence.KadrelSerializer.LoadScoreData()!.totalSP >= ranks.GetTotalSkillPointForRank(5));
    }

    [Fact]
    public void A_restart_at_rank_five_rebuilds_the_same_rates_silently()
    {
        (double Skill, double Cash, double Tap) before;
        string dataDir;
        using (var first = new GameHarness())
        {
            first.StartMain();
            first.Score.skillTotal = first.Ranks().GetTotalSkillPointForRank(5) + 10;
            first.Seconds(1.1f);
            Assert.Equal(5, first.Ranks().currentRank);
            before = (first.Score.GetSkillPerSecond(), first.Score.GetCashPerSecond(), first.Score.skillTapMultiplier);
            first.Shutdown();
            dataDir = first.DataDir;

            // The first game announced rank 5 and opened a panel. Both records are emptied here so
            // that what they hold afterwards comes from the second game alone.
            rankUps.Clear();
            panelsOpened = 0;
            // The second game runs inside the using block of the first, so the first is disposed
            // only after the second has finished with the shared data folder.
            using var second = new GameHarness(dataDir: dataDir).RecordAnalytics().StartMain();
            second.Seconds(1.5f);
            Assert.Equal(5, second.Ranks().currentRank);
            Assert.Equal(before.Skill, second.Score.GetSkillPerSecond(), 9);
            Assert.Equal(before.Cash, second.Score.GetCashPerSecond(), 9);
            Assert.Equal(before.Tap, second.Score.skillTapMultiplier, 9);
            Assert.Empty(rankUps);
            Assert.Equal(0, panelsOpened);
            Assert.Null(second.Find("OverlayUI/RankUpPanel"));
            Assert.Empty(second.AnalyticsEvents("rankUp"));
        }
    }

    [Fact]
    public void The_panel_announces_itself_before_it_is_filled_plays_about_five_seconds_and_removes_itself()
    {
        using var game = new GameHarness().StartMain();
        // Null means that no panel was found at the event, while an empty string means that it was
        // in the scene with its text not yet filled; the test accepts only the latter.
        string? textAtOpen = null;
        void Peek() => textAtOpen = game.Find("OverlayUI/RankUpPanel")?.FindDescendant("RankText")?.GetComponent<TextLabel>()?.Text;
        RankUpPanel.OnOpen += Peek;
        try
        {
            game.Score.skillTotal = game.Ranks().GetTotalSkillPointForRank(2);
            game.Seconds(1.1f);
        }
        finally
        {
            RankUpPanel.OnOpen -= Peek;
        }

        Assert.Equal(string.Empty, textAtOpen);
        Assert.Equal(1, panelsOpened);
        // The panel opened at some point in the first 1.1 seconds. It is therefore about 2.5 to
        // 3.6 seconds old here and must still be up, and about 5.5 to 6.6 seconds old after the
        // next wait, when it must be gone.
        game.Seconds(2.5f);
        Assert.NotNull(game.Find("OverlayUI/RankUpPanel"));
        Assert.Equal(0, panelsClosed);
        game.Seconds(3f);
        Assert.Null(game.Find("OverlayUI/RankUpPanel"));
        Assert.Equal(1, panelsClosed);
    }

    /// <summary>
    /// At ranks 2 and 3 the bar shows the plain fraction of the step. At rank 5 a quarter of the
    /// step shows as 50%, and a fraction of 1.5 stops at 100%.
    /// </summary>
    [Theory]
    [InlineData(2, 0.25, "25.00% to next rank", 0.25f)]
    [InlineData(5, 0.25, "50.00% to next rank", 0.5f)]
    [InlineData(2, 1.5, "100.00% to next rank", 1f)]
    [InlineData(3, 0, "0.00% to next rank", 0f)]
    public void The_rank_bar_shows_the_step_done_and_fills_faster_from_rank_four(int rank, double fraction, string text, float fill)
    {
        using var game = new GameHarness().StartMain();
        var ranks = game.Ranks();
        ranks.IncreaseRank(rank, false);
        // Puts the periodic rank check out of reach; otherwise the case with 1.5 steps done would
        // rank up instead of showing a full bar.
        ranks.rankCheckTimer = float.MaxValue;
        // No passive skill income, so the total stays at the chosen fraction while the bar
        // updates.
        game.Score.skillPerSecond = 0;
        game.Score.skillTotal = ranks.GetTotalSkillPointForRank(rank) + (fraction * ranks.GetRequiredSkillPointForNextRank());
        game.Seconds(0.6f);

        Assert.Equal(text, game.Label("TopUI/RankArea/RankProgress/ProgressText"));
        var bar = game.Find("TopUI/RankArea/RankProgress/Track/progressBar")!;
        Assert.Equal(fill, bar.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// 0.125, 12.125 and 99.875 are exact in binary, so these are true ties. Rounding half to even
    /// would turn the first two into 0.12 and 12.12.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "0.13% to next rank")]
    [InlineData(12.125f, "12.13% to next rank")]
    [InlineData(99.875f, "99.88% to next rank")]
    [InlineData(0f, "0.00% to next rank")]
    [InlineData(100f, "100.00% to next rank")]
    public void The_bar_text_rounds_exact_ties_up_as_its_change_test_does(float percent, string text) =>
        Assert.Equal(text, RankProgressBar.Format(percent));

    [Fact]
    public void The_top_rank_hides_the_bar()
    {
        using var game = new GameHarness().StartMain();
        var ranks = game.Ranks();
        // Twice the last total is well past the ladder, so one check climbs from rank 1 to the
        // top. With no next rank the required step is 0 and the bar has nothing to measure.
        game.Score.skillTotal = ranks.GetTotalSkillPointForRank(Shipped.Count) * 2;
        game.Seconds(1.1f);

        Assert.Equal(Shipped.Count, ranks.currentRank);
        Assert.Equal(0, ranks.GetRequiredSkillPointForNextRank());
        Assert.False(game.Find("TopUI/RankArea/RankProgress")!.ActiveSelf);
    }

    /// <summary>The rates a fresh game has after the rewards of ranks 1 to <paramref name="rank"/>, from the data.</summary>
    private static (double SkillPerSecond, double CashPerSecond, double TapMultiplier) RatesAfter(int rank)
    {
        // Additions are summed first and multiplied at the end, so a multiplier also raises
        // additions from later ranks: 1.5 and 2 a second with one x1.5 give 5.25. Reward types
        // without a case here add nothing.
        double sps = 0, cps = 0, all = 1;
        foreach (var r in Shipped.Take(rank))
        {
            switch (r.Reward?.Type)
            {
                case UpgradeEnum.SKILL_PER_SECOND_ADD: sps += r.Reward.Value; break;
                case UpgradeEnum.CASH_PER_SECOND_ADD: cps += r.Reward.Value; break;
                case UpgradeEnum.BOTH_MULTIPLY_ALL: all *= r.Reward.Value; break;
            }
        }

        return (sps * all, cps * all, all);
    }

    /// <summary>
    /// An empty string needs its own branch because Split would return one empty piece, which
    /// double.Parse rejects.
    /// </summary>
    private static List<Rank> Ladder(string limits) =>
        limits.Length == 0
            ? []
            : limits.Split(',').Select((l, i) => new Rank { Id = i + 1, Name = "R" + i, Limit = double.Parse(l, System.Globalization.CultureInfo.InvariantCulture) }).ToList();

    private void OnRankUp(int rank) => rankUps.Add(rank);

    private void OnPanelOpen() => panelsOpened++;

    private void OnPanelClose() => panelsClosed++;
}

internal static class RankHarness
{
    /// <summary>
    /// The manager comes from a static helper and the game argument is not consulted, so with two
    /// games in one test both calls return the same object. It throws until the main scene has set
    /// the helper.
    /// </summary>
    public static RankManager Ranks(this GameHarness game) => ManagerHelper.RankManager ?? throw new InvalidOperationException("main is not loaded");
}
