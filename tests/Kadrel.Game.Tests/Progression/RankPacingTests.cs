using System.Globalization;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Kadrel.Game.Tests.Progression;

/// <summary>
/// How fast the shipped ranks come to a steady player: three taps a second and every upgrade
/// bought as soon as it is affordable, first in the shop's order. The game's own managers apply
/// every reward and purchase and give the rates; only the clock is skipped, a second at a time.
/// Run with --logger "console;verbosity=detailed" to see the table.
/// </summary>
public sealed class RankPacingTests(ITestOutputHelper output)
{
    private const double Minute = 60;
    private const double Hour = 3600;
    private const double Day = 86400;

    [Fact]
    public void RankTwoComesWithinThreeMinutesRankFiveWithinAnHourAndTheTopRankNotBeforeTwoWeeks()
    {
        var steady = Play(new Player("steady", TapsPerSecond: 3, BonusAlwaysOn: false, CaseCashFactor: 1));

        // A keen player also keeps the bonus running day and night and takes every case, with the
        // advert doubling whenever it is offered: 20 s of cash a case every 15 s on average, and
        // one doubled case in 75 s.
        var keen = Play(new Player("keen", TapsPerSecond: 3, BonusAlwaysOn: true, CaseCashFactor: 1 + (20.0 / 15) + (20.0 / 75)));

        output.WriteLine("rank  steady player        keen player");
        for (var r = 1; r < steady.Length; r++)
        {
            output.WriteLine($"{r,4}  {Show(steady[r]),-20} {Show(keen[r])}");
        }

        Assert.InRange(steady[2], 0, 3 * Minute);
        Assert.InRange(steady[5], 0, Hour);
        Assert.InRange(steady[^1], 14 * Day, double.MaxValue);
    }

    /// <summary>Seconds at which each rank is reached (index = rank); +∞ for ranks not reached in 60 days.</summary>
    private static double[] Play(Player player)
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
        reached[0] = 0;
        reached[1] = 0;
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

            var rank = ranks.CalculateRankFromSkillPoint(score.skillTotal);
            if (rank > ranks.currentRank)
            {
                for (var r = ranks.currentRank + 1; r <= rank; r++)
                {
                    reached[r] = t;
                }

                ranks.IncreaseRank(rank, false);
                changed = true;
            }

            changed |= BuyWhatIsAffordable(upgrades, score.cashTotal);
        }

        return reached;
    }

    private static bool BuyWhatIsAffordable(UpgradeManager upgrades, double cash)
    {
        var bought = false;
        while (true)
        {
            var next = upgrades.AvailableUpgrades.FirstOrDefault(u => u.Cost <= cash);
            if (next is null || !upgrades.BuyUpgrade(next.Id))
            {
                return bought;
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
