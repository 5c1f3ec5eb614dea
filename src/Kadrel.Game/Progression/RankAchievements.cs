using Kadrel.Game.Records;

namespace Kadrel.Game.Progression;

/// <summary>The games-service achievements for reaching ranks 2 to 18.</summary>
public static class RankAchievements
{
    public const int FirstRank = 2;
    public const int LastRank = 18;

    /// <summary>The achievement of <paramref name="rank"/>, or null for rank 1 and ranks past 18.</summary>
    public static string? IdFor(int rank) =>
        rank is >= FirstRank and <= LastRank ? GameServiceIds.RankAchievementIds[rank - FirstRank] : null;
}
