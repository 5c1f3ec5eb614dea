using System.Globalization;
using Kadrel.Game.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Progression;
using Xunit.Abstractions;

namespace Kadrel.Game.Tests.Records;

/// <summary>
/// When the shipped achievements come to the players of the rank pacing test: three taps a
/// second and every upgrade bought as soon as it is affordable. The keen player also keeps the
/// bonus running (a video every four hours), takes a case every 15 s from rank 2 with one doubled
/// in five, plays ten practice games a day, collects two or three missions a day and has a best
/// second of eight taps. Both collect every achievement reward at once. The game's own managers
/// apply the purchases and judge the achievements; only the clock is skipped. Run with
/// --logger "console;verbosity=detailed" to see the table.
/// </summary>
public sealed class AchievementPacingTests(ITestOutputHelper output)
{
    private const double Minute = 60;
    private const double Hour = 3600;
    private const double Day = 86400;
    private const double Horizon = 60 * Day;

    [Fact]
    public void The_first_achievement_comes_in_the_first_minute_the_last_after_weeks_and_every_one_can_be_reached()
    {
        var (definitions, steady) = Play(keen: false);
        var (_, keen) = Play(keen: true);

        output.WriteLine("id  title                      goal                                 steady player    keen player");
        foreach (var a in definitions.OrderBy(d => keen[d.Id]).ThenBy(d => steady[d.Id]))
        {
            output.WriteLine($"{a.Id,2}  {a.Title,-26} {a.Type + " >= " + StatsManager.Plain(a.Value),-36} {Show(steady[a.Id]),-16} {Show(keen[a.Id])}");
        }

        Assert.InRange(steady.Values.Min(), 0, Minute);
        Assert.InRange(steady.Values.Where(double.IsFinite).Max(), 14 * Day, Horizon);

        // Every goal but the fastest tapping comes within the horizon to a keen player.
        var outOfReach = definitions.Where(a => double.IsPositiveInfinity(keen[a.Id])).ToList();
        Assert.All(outOfReach, a => Assert.True(a.Type == AchievementEnum.CLICK_PER_SECOND && a.Value > KeenBestSecond, $"{a} is never reached"));
    }

    private const int KeenBestSecond = 8;

    /// <summary>Seconds at which each achievement is reached, by id; +∞ for those not reached in 60 days.</summary>
    private static (List<Achievement> Definitions, Dictionary<int, double> Reached) Play(bool keen)
    {
        using var game = new GameHarness().StartMain();
        var score = game.Score;
        var ranks = game.Ranks();
        var upgrades = ManagerHelper.UpgradeManager!;
        var stats = ManagerHelper.StatsManager!;
        var bonus = AdvertManager.instance!;
        ranks.rankCheckTimer = float.MaxValue;
        stats.achievementCheckTimer = float.MaxValue;
        score.skillTotal = 0;
        score.cashTotal = 0;
        stats.SetCurrentTPS(keen ? KeenBestSecond : 3);

        var reached = stats.allAchievements.ToDictionary(a => a.Id, _ => double.PositiveInfinity);
        var changed = true;
        double tap = 0, skillPerSecond = 0, cashPerSecond = 0, cases = 0, practices = 0, missions = 0;
        for (var t = 1; t <= Horizon && stats.AvailableAchievements.Count > 0; t++)
        {
            if (changed)
            {
                bonus.bonusLeftSeconds = keen ? BonusManager.MaxBonusSeconds : 0;
                tap = score.GetSkillPerTap();
                skillPerSecond = score.GetSkillPerSecond();
                cashPerSecond = score.GetCashPerSecond();
                changed = false;
            }

            score.skillTotal += (3 * tap) + skillPerSecond;
            score.cashTotal += cashPerSecond;
            stats.TotalClicks += 3;
            if (keen)
            {
                if (ranks.currentRank >= 2)
                {
                    cases += (1.0 / 15) + (1.0 / 75);
                    stats.CollectedCases += Whole(ref cases);
                }

                if (t % (4 * (int)Hour) == 0)
                {
                    stats.TotalWatchedBonus++;
                }

                practices += 10 / Day;
                if (Whole(ref practices) > 0)
                {
                    PracticeManager.RaisePracticeComplete(1);
                }

                missions += 7 / (3 * Day);
                if (Whole(ref missions) > 0)
                {
                    DailyMissionManager.RaiseMissionRewarded();
                }
            }

            var rank = ranks.CalculateRankFromSkillPoint(score.skillTotal);
            if (rank > ranks.currentRank)
            {
                ranks.IncreaseRank(rank, false);
                changed = true;
            }

            changed |= BuyWhatIsAffordable(upgrades, score);

            // Judged every second in the first hour, every minute after: the table is in minutes by then.
            if (t < Hour || t % 60 == 0)
            {
                stats.CheckAchievements();
                foreach (var id in stats.UnlockedAchievements.ToArray())
                {
                    reached[id] = t;
                    stats.GiveAchievementReward(id);
                    changed = true;
                }
            }
        }

        return (stats.allAchievements, reached);
    }

    private static int Whole(ref double counter)
    {
        var whole = (int)counter;
        counter -= whole;
        return whole;
    }

    private static bool BuyWhatIsAffordable(UpgradeManager upgrades, ScoreManager score)
    {
        var bought = false;
        while (upgrades.AvailableUpgrades.FirstOrDefault(u => u.Cost <= score.cashTotal) is { } next && upgrades.BuyUpgrade(next.Id))
        {
            bought = true;
        }

        return bought;
    }

    private static string Show(double seconds) =>
        double.IsPositiveInfinity(seconds) ? "not in 60 days"
        : seconds < Hour ? (seconds / Minute).ToString("0.0", CultureInfo.InvariantCulture) + " min"
        : seconds < 2 * Day ? (seconds / Hour).ToString("0.0", CultureInfo.InvariantCulture) + " h"
        : (seconds / Day).ToString("0.00", CultureInfo.InvariantCulture) + " days";
}
