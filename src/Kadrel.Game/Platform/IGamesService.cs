namespace Kadrel.Game.Platform;

/// <summary>
/// The online games service as the game uses it: whether it runs here, sign-in, score and
/// achievement reports, and its own leaderboard screens. Completions may come frames later.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether the service can run on this machine.</summary>
    bool IsSupported { get; }

    /// <summary>Starts the client with its default configuration and makes it the active service.</summary>
    void Activate();

    /// <summary>Signs the local player in; <paramref name="completed"/> gets whether it worked.</summary>
    void Authenticate(Action<bool> completed);

    void ReportScore(long score, string leaderboardId, Action<bool>? completed);

    /// <summary>Reports progress towards an achievement, in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? completed);

    /// <summary>Shows the service's screen of every leaderboard.</summary>
    void ShowLeaderboardUI();

    /// <summary>Shows the service's screen of one leaderboard.</summary>
    void ShowLeaderboardUI(string leaderboardId);

    /// <summary>Whether the service's own screen covers the game now.</summary>
    bool IsScreenShown { get; }
}

/// <summary>How the desktop games service behaves, from the deployment settings.</summary>
public enum GamesServiceMode
{
    /// <summary>The local profile: sign-in succeeds.</summary>
    Available,

    /// <summary>The service does not run here: the platform query answers no.</summary>
    Unavailable,

    /// <summary>The service runs but every sign-in fails.</summary>
    SignInFails,
}
