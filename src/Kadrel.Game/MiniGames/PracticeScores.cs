using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Records;

namespace Kadrel.Game.MiniGames;

/// <summary>
/// What the practice games hand to the games-service front end: their leaderboards and scores.
/// The front end does not keep leaderboards yet; like a front end whose player is signed out, it
/// drops the scores, and its own methods of these names take over once it has them.
/// </summary>
public static class PracticeScores
{
    public const string leaderboard_flappy_grenade = "leaderboard_flappy_grenade";
    public const string leaderboard_reflex_training = "leaderboard_reflex_training";
    public const string leaderboard_quick_shooting = "leaderboard_quick_shooting";

    /// <summary>Whether this device has the games service; the desktop always has its local one.</summary>
    public static bool IsGamesServiceSupported(this PlayServicesManager services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return true;
    }

    public static void PostFlappyScore(this PlayServicesManager services, int score) => Post(services, score);

    public static void PostReflexScore(this PlayServicesManager services, int score) => Post(services, score);

    public static void PostQuickShootScore(this PlayServicesManager services, int score) => Post(services, score);

    public static void OpenSpecificLeaderboard(this PlayServicesManager services, string leaderboardKey)
    {
        ArgumentNullException.ThrowIfNull(services);
        Log.Info("leaderboards", $"The leaderboard '{leaderboardKey}' is not built yet; nothing opens.");
    }

    private static void Post(PlayServicesManager services, int score)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (!services.IsSignedIn || score < 0)
        {
            return;
        }
    }
}
