/*
 * Defines the identifiers under which scores and rank achievements are reported to the games
 * service, and builds the catalog that describes them. The constants feed two ordered lists, and
 * Catalog joins those lists with the names from the shipped rank list. PlayServicesManager posts
 * its scores with the same leaderboard constants, so a posted id matches its catalog entry. The
 * position of an id in RankAchievementIds decides which rank it stands for, so the order of that
 * list must be kept.
 */
using Kadrel.Game.Platform.GamesService;
using Kadrel.Game.Progression;

namespace Kadrel.Game.Records;

/// <summary>
/// The games service's names for the game's leaderboards and achievements. The local desktop
/// service takes the names as they stand as its identifiers.
/// </summary>
public static class GameServiceIds
{
#pragma warning disable IDE1006, CA1707 // The service's identifiers keep the names it issues.
    public const string leaderboard_skill_score = "leaderboard_skill_score";
    public const string leaderboard_unlocked_guns = "leaderboard_unlocked_guns";
    public const string leaderboard_collected_cases = "leaderboard_collected_cases";
    public const string leaderboard_flappy_grenade = "leaderboard_flappy_grenade";
    public const string leaderboard_reflex_training = "leaderboard_reflex_training";
    public const string leaderboard_quick_shooting = "leaderboard_quick_shooting";
    /// <summary>
    /// A rank constant reaches the catalog only through RankAchievementIds; adding one here without
    /// appending it there leaves it out.
    /// </summary>
    public const string achievement_rank_2 = "achievement_rank_2";
    public const string achievement_rank_3 = "achievement_rank_3";
    public const string achievement_rank_4 = "achievement_rank_4";
    public const string achievement_rank_5 = "achievement_rank_5";
    public const string achievement_rank_6 = "achievement_rank_6";
    public const string achievement_rank_7 = "achievement_rank_7";
    public const string achievement_rank_8 = "achievement_rank_8";
    public const string achievement_rank_9 = "achievement_rank_9";
    public const string achievement_rank_10 = "achievement_rank_10";
    public const string achievement_rank_11 = "achievement_rank_11";
    public const string achievement_rank_12 = "achievement_rank_12";
    public const string achievement_rank_13 = "achievement_rank_13";
    public const string achievement_rank_14 = "achievement_rank_14";
    public const string achievement_rank_15 = "achievement_rank_15";
    public const string achievement_rank_16 = "achievement_rank_16";
    public const string achievement_rank_17 = "achievement_rank_17";
    public const string achievement_rank_18 = "achievement_rank_18";
#pragma warning restore IDE1006, CA1707

    /// <summary>The rank achievements in the order of ranks 2 to 18.</summary>
    public static readonly IReadOnlyList<string> RankAchievementIds =
    [
        achievement_rank_2, achievement_rank_3, achievement_rank_4, achievement_rank_5, achievement_rank_6,
        achievement_rank_7, achievement_rank_8, achievement_rank_9, achievement_rank_10, achievement_rank_11,
        achievement_rank_12, achievement_rank_13, achievement_rank_14, achievement_rank_15, achievement_rank_16,
        achievement_rank_17, achievement_rank_18,
    ];

    /// <summary>The six leaderboards with the titles the service's screen shows.</summary>
    public static readonly IReadOnlyList<GamesServiceBoard> Leaderboards =
    [
        new(leaderboard_skill_score, "Skill score"),
        new(leaderboard_unlocked_guns, "Unlocked guns"),
        new(leaderboard_collected_cases, "Collected cases"),
        new(leaderboard_flappy_grenade, "Flappy grenade"),
        new(leaderboard_reflex_training, "Reflex training"),
        new(leaderboard_quick_shooting, "Quick shooting"),
    ];

    /// <summary>The game's project on the service: the six leaderboards and the seventeen rank achievements.</summary>
    public static GamesServiceCatalog Catalog()
    {
        var ranks = RankList.Shipped;
        var achievements = new List<GamesServiceAchievement>(RankAchievementIds.Count);
        for (var i = 0; i < RankAchievementIds.Count; i++)
        {
            // Ids are paired with ranks by position alone: with FirstRank at 2, index 0 is rank 2
            // and index 16 is rank 18. A gap or swap in the id list would shift titles and
            // pictures onto the wrong ids.
            var rank = RankAchievements.FirstRank + i;
            // Ranks count from 1 and the list from 0, hence the minus one. A rank past the end of
            // the list gets a plain name instead of an index error: with 10 ranks, rank 11 is
            // titled "Rank 11: Rank 11".
            var name = rank <= ranks.Count ? ranks[rank - 1].Name : "Rank " + rank;
            achievements.Add(new GamesServiceAchievement(RankAchievementIds[i], $"Rank {rank}: {name}", "ranks/rank" + rank));
        }

        // Every call builds a new achievement list but hands over the same shared Leaderboards
        // list.
        return new GamesServiceCatalog(Leaderboards, achievements);
    }
}
