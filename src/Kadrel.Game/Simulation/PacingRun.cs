using Kadrel.Game.Core;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;

namespace Kadrel.Game.Simulation;

/// <summary>
/// Plays a started game's real managers for a player, one second at a time, without frames: the
/// managers apply every rank reward and purchase and give the rates; the achievements are judged
/// by the game's own rules (their rewards are not collected). The balance tests and the simulate
/// command both run this.
/// </summary>
public static class PacingRun
{
    public const double Minute = 60;
    public const double Hour = 3600;
    public const double Day = 86400;

    /// <summary>
    /// Plays <paramref name="player"/> for <paramref name="horizonSeconds"/> in the game whose main
    /// screen is loaded, from no SP and no cash; with <paramref name="stopAtTopRank"/> it ends once
    /// the top rank is reached.
    /// </summary>
    public static PacingReport Play(SimulatedPlayer player, double horizonSeconds, bool stopAtTopRank = false)
    {
        ArgumentNullException.ThrowIfNull(player);
        var score = ManagerHelper.ScoreManager ?? throw new InvalidOperationException("the main screen is not loaded");
        var ranks = ManagerHelper.RankManager!;
        var upgrades = ManagerHelper.UpgradeManager!;
        var stats = ManagerHelper.StatsManager!;
        var bonus = AdvertManager.instance!;
        ranks.rankCheckTimer = float.MaxValue;
        stats.achievementCheckTimer = float.MaxValue;
        score.skillTotal = 0;
        score.cashTotal = 0;
        stats.SetCurrentTPS(player.BestSecond);

        var top = ranks.ranks.Count;
        var reached = Enumerable.Repeat(double.PositiveInfinity, top + 1).ToArray();
        var boughtBy = new int[top + 1];
        var achievementsBy = new int[top + 1];
        reached[0] = 0;
        reached[1] = 0;
        achievementsBy[1] = stats.UnlockedAchievementCount;
        double lastPurchase = 0, longestWait = 0;
        var longestWaitBefore = 1;
        var unseen = new List<string>();
        var changed = true;
        double tap = 0, skillPerSecond = 0, cashPerSecond = 0;
        var counters = new Counters();
        var end = (long)horizonSeconds;
        long t;
        for (t = 1; t <= end; t++)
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
            counters.Play(player, stats, ranks.currentRank, t);

            // The stretch since the last purchase counts as a wait even while it is still open,
            // so a list that runs out before the top rank shows too.
            if (ranks.currentRank < top && t - lastPurchase > longestWait)
            {
                longestWait = t - lastPurchase;
                longestWaitBefore = upgrades.GetBoughtUpgradeCount() + 1;
            }

            var rank = ranks.CalculateRankFromSkillPoint(score.skillTotal);
            if (rank > ranks.currentRank)
            {
                var from = ranks.currentRank + 1;
                ranks.IncreaseRank(rank, false);
                for (var r = from; r <= rank; r++)
                {
                    reached[r] = t;
                    boughtBy[r] = upgrades.GetBoughtUpgradeCount();
                    achievementsBy[r] = stats.UnlockedAchievementCount;
                }

                changed = true;
            }

            if (t % player.ShopEverySeconds == 0 && BuyWhatIsAffordable(upgrades, score, unseen))
            {
                changed = true;
                lastPurchase = t;
            }

            // Judged every second in the first hour, every minute after: the table is in minutes by then.
            if (t < Hour || t % 60 == 0)
            {
                stats.CheckAchievements();
            }

            if (stopAtTopRank && ranks.currentRank >= top)
            {
                break;
            }
        }

        var names = ranks.ranks.Select(r => r.Name).ToList();
        return new PacingReport(
            player,
            Math.Min(t, end),
            names,
            reached,
            boughtBy,
            achievementsBy,
            longestWait,
            longestWaitBefore,
            upgrades.GetBoughtUpgradeCount(),
            upgrades.GetTotalUpgradeCount(),
            stats.UnlockedAchievementCount,
            stats.allAchievements.Count,
            counters.Cases,
            counters.Missions,
            counters.Practices,
            unseen);
    }

    private static bool BuyWhatIsAffordable(UpgradeManager upgrades, ScoreManager score, List<string> unseen)
    {
        var bought = false;
        while (true)
        {
            var cash = score.cashTotal;
            var next = upgrades.AvailableUpgrades.FirstOrDefault(u => u.Cost <= cash);
            if (next is null || !upgrades.BuyUpgrade(next.Id))
            {
                return bought;
            }

            if (next.Type == UpgradeEnum.SKILL_PER_SECOND_MULTIPLIER && score.skillPerSecond == 0)
            {
                unseen.Add(next.Title);
            }

            bought = true;
        }
    }

    /// <summary>The player's taps, cases, practice games, missions and videos, whole ones passed to the game's counters.</summary>
    private sealed class Counters
    {
        private double taps;
        private double cases;
        private double practices;
        private double missions;

        public int Cases { get; private set; }

        public int Missions { get; private set; }

        public int Practices { get; private set; }

        public void Play(SimulatedPlayer player, StatsManager stats, int rank, long t)
        {
            taps += player.TapsPerSecond;
            stats.TotalClicks += Whole(ref taps);
            if (rank >= 2)
            {
                cases += player.CasesPerSecond;
                var collected = Whole(ref cases);
                stats.CollectedCases += collected;
                Cases += collected;
            }

            if (player.BonusAlwaysOn && t % (4 * (long)Hour) == 0)
            {
                stats.TotalWatchedBonus++;
            }

            practices += player.PracticesPerDay / Day;
            if (Whole(ref practices) is var played and > 0)
            {
                PracticeManager.RaisePracticeComplete(played);
                Practices += played;
            }

            missions += player.MissionsPerDay / Day;
            if (Whole(ref missions) > 0)
            {
                DailyMissionManager.RaiseMissionRewarded();
                Missions++;
            }
        }

        private static int Whole(ref double counter)
        {
            var whole = (int)counter;
            counter -= whole;
            return whole;
        }
    }
}
