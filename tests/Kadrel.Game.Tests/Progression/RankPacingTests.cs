using System.Globalization;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Kadrel.Game.Tests.Progression;

/// <summary>
/// How fast the shipped ranks and upgrades come to a steady player: three taps a second and every
/// upgrade bought as soon as it is affordable, first in the shop's order. The game's own managers apply
/// every reward and purchase and give the rates; only the clock is skipped, a second at a time.
/// Run with --logger "console;verbosity=detailed" to see the table.
/// </summary>
public sealed class RankPacingTests(ITestOutputHelper output)
{
    private const double Minute = 60;
    private const double Hour = 3600;
    private const double Day = 86400;

    /// <summary>The longest a steady player may wait for the next upgrade before the top rank.</summary>
    private const double LongestWait = 90 * Minute;

    [Fact]
    public void RankTwoComesWithinThreeMinutesRankFiveWithinAnHourAndTheTopRankNotBeforeTwoWeeks()
    {
        var steady = Play(new Player("steady", TapsPerSecond: 3, BonusAlwaysOn: false, CaseCashFactor: 1));

        // A keen player also keeps the bonus running day and night and takes every case, with the
        // advert doubling whenever it is offered: 20 s of cash a case every 15 s on average, and
        // one doubled case in 75 s.
        var keen = Play(new Player("keen", TapsPerSecond: 3, BonusAlwaysOn: true, CaseCashFactor: 1 + (20.0 / 15) + (20.0 / 75)));

        output.WriteLine("rank  steady player (upgrades)    keen player (upgrades)");
        for (var r = 1; r < steady.Reached.Length; r++)
        {
            output.WriteLine($"{r,4}  {Show(steady.Reached[r]),-16} {steady.BoughtBy[r],4}       {Show(keen.Reached[r]),-16} {keen.BoughtBy[r],4}");
        }

        output.WriteLine($"longest wait for an upgrade before the top rank: steady {Show(steady.LongestWait)} (before upgrade {steady.LongestWaitBefore}), keen {Show(keen.LongestWait)}");
        Assert.InRange(steady.Reached[2], 0, 3 * Minute);
        Assert.InRange(steady.Reached[5], 0, Hour);
        Assert.InRange(steady.Reached[^1], 14 * Day, double.MaxValue);
    }

    [Fact]
    public void ASteadyPlayerNeverWaitsMoreThanNinetyMinutesForAnUpgradeThatChangesSomething()
    {
        var steady = Play(new Player("steady", TapsPerSecond: 3, BonusAlwaysOn: false, CaseCashFactor: 1));

        Assert.True(
            steady.LongestWait <= LongestWait,
            $"the wait before upgrade {steady.LongestWaitBefore} is {Show(steady.LongestWait)}");

        Assert.Empty(steady.Unseen);

        // The list outlasts the top rank, so there is still something to buy after it.
        var left = steady.UpgradeCount - steady.BoughtBy[^1];
        Assert.True(left >= 20, $"only {left} upgrades are left at the top rank");
    }

    /// <summary>
    /// When each rank is reached (index = rank, +∞ for ranks not reached in 60 days), how many
    /// upgrades were bought by then, the longest stretch without a purchase before the top rank, and
    /// the upgrades bought while they multiplied an income of 0 (so the player saw no change).
    /// </summary>
    private sealed record Pace(double[] Reached, int[] BoughtBy, double LongestWait, int LongestWaitBefore, int UpgradeCount, List<string> Unseen);

    private static Pace Play(Player player)
    {
        using var game = new GameHarness().StartMain();
        var score = game.Score;
        var ranks = game.Ranks();
        var upgrades = Kadrel.Game.Core.ManagerHelper.UpgradeManager!;
        var bonus = AdvertManager.instance!;
        ranks.rankCheckTimer = float.MaxValue;
        score.skillTotal = 0;
        score.cashTotal = 0;

        var reached = Enumerable.Repeat(double.PositiveInfinity, ranks.ranks.Count + 1).ToArray();
        var boughtBy = new int[ranks.ranks.Count + 1];
        reached[0] = 0;
        reached[1] = 0;
        double lastPurchase = 0, longestWait = 0;
        var longestWaitBefore = 1;
        var unseen = new List<string>();
        var changed = true;
        double tap = 0, skillPerSecond = 0, cashPerSecond = 0;
        for (var t = 1; t <= 60 * Day && ranks.currentRank < ranks.ranks.Count; t++)
        {
            if (changed)
            {
                bonus.bonusLeftSeconds = player.BonusAlwaysOn ? BonusManager.MaxBonusSeconds : 0;
                tap = score.GetSkillPerTap();
                skillPerSecond = score.GetSkillPerSecond();
                cashPerSecond = score.GetCashPerSecond() * player.CaseCashFactor;
                changed = false;
            }

            score.skillTotal += (player.TapsPerSecond * tap) + skillPerSecond;
            score.cashTotal += cashPerSecond;

            // The stretch since the last purchase counts as a wait even while it is still open,
            // so a list that runs out before the top rank fails too.
            if (t - lastPurchase > longestWait)
            {
                longestWait = t - lastPurchase;
                longestWaitBefore = upgrades.GetBoughtUpgradeCount() + 1;
            }

            var rank = ranks.CalculateRankFromSkillPoint(score.skillTotal);
            if (rank > ranks.currentRank)
            {
                for (var r = ranks.currentRank + 1; r <= rank; r++)
                {
                    reached[r] = t;
                    boughtBy[r] = upgrades.GetBoughtUpgradeCount();
                }

                ranks.IncreaseRank(rank, false);
                changed = true;
            }

            if (BuyWhatIsAffordable(upgrades, score.cashTotal, unseen))
            {
                changed = true;
                lastPurchase = t;
            }
        }

        return new Pace(reached, boughtBy, longestWait, longestWaitBefore, upgrades.GetTotalUpgradeCount(), unseen);
    }

    private static bool BuyWhatIsAffordable(UpgradeManager upgrades, double cash, List<string> unseen)
    {
        var bought = false;
        while (true)
        {
            var next = upgrades.AvailableUpgrades.FirstOrDefault(u => u.Cost <= cash);
            if (next is null || !upgrades.BuyUpgrade(next.Id))
            {
                return bought;
            }

            if (next.Type == UpgradeEnum.SKILL_PER_SECOND_MULTIPLIER && ManagerHelperScore().skillPerSecond == 0)
            {
                unseen.Add(next.Title);
            }

            bought = true;
            cash = ManagerHelperScore().cashTotal;
        }
    }

    private static Kadrel.Game.Core.ScoreManager ManagerHelperScore() => Kadrel.Game.Core.ManagerHelper.ScoreManager!;

    private static string Show(double seconds) =>
        double.IsPositiveInfinity(seconds) ? "not in 60 days"
        : seconds < Hour ? (seconds / Minute).ToString("0.0", CultureInfo.InvariantCulture) + " min"
        : seconds < 2 * Day ? (seconds / Hour).ToString("0.0", CultureInfo.InvariantCulture) + " h"
        : (seconds / Day).ToString("0.00", CultureInfo.InvariantCulture) + " days";

    private sealed record Player(string Name, double TapsPerSecond, bool BonusAlwaysOn, double CaseCashFactor);
}
