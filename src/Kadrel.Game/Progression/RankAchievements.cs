using Kadrel.Game.Records;

namespace Kadrel.Game.Progression;

/// <summary>
/// The games-service achievements for reaching ranks 2 to 18. The identifiers are the service's
/// names for them; the local games service uses the names as they are.
/// </summary>
public static class RankAchievements
{
    public const int FirstRank = 2;
    public const int LastRank = 18;

    private static readonly string[] Ids = BuildIds();

    /// <summary>The achievement of <paramref name="rank"/>, or null for rank 1 and ranks past 18.</summary>
    public static string? IdFor(int rank) => rank is >= FirstRank and <= LastRank ? Ids[rank - FirstRank] : null;

    /// <summary>
    /// Hands an unlock to the games-service front end. Its achievements are not built yet: like a
    /// front end whose player is signed out, it drops the request.
    /// </summary>
    public static void UnlockAchievement(this PlayServicesManager services, string id)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(id);
        if (!services.IsSignedIn)
        {
            return;
        }
    }

    private static string[] BuildIds()
    {
        var ids = new string[LastRank - FirstRank + 1];
        for (var r = FirstRank; r <= LastRank; r++)
        {
            ids[r - FirstRank] = "achievement_rank_" + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return ids;
    }
}
