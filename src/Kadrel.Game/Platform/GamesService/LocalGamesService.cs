using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Content;

namespace Kadrel.Game.Platform.GamesService;

/// <summary>
/// The games service on the desktop: a local profile on this computer. Sign-in takes a moment
/// and then succeeds with a short "Signed in" toast (unless the deployment says the service is
/// unavailable or sign-in fails); scores and achievements go to <see cref="GamesServiceRecords"/>;
/// the leaderboard screens are in-game overlays.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string ProfileName = "Player";
    private const string LogCategory = "games-service";

    private readonly GameContent content;
    private readonly Func<DateTime> now;
    private GamesServiceToast? signingIn;

    /// <param name="records">Where scores and achievements are kept.</param>
    /// <param name="catalog">The game's leaderboards and achievements.</param>
    /// <param name="content">Pictures for the screens.</param>
    /// <param name="mode">Whether the service runs and whether sign-in works.</param>
    /// <param name="now">The time posts are stamped with; the game's clock when none is given.</param>
    public LocalGamesService(GamesServiceRecords records, GamesServiceCatalog catalog, GameContent content, GamesServiceMode mode = GamesServiceMode.Available, Func<DateTime>? now = null)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(content);
        Records = records;
        Catalog = catalog;
        this.content = content;
        Mode = mode;
        this.now = now ?? (() => GamePlatform.Clock.UtcNow);
    }

    public GamesServiceRecords Records { get; }

    public GamesServiceCatalog Catalog { get; }

    public GamesServiceMode Mode { get; }

    public bool IsSupported => Mode != GamesServiceMode.Unavailable;

    public bool IsActive { get; private set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>Sign-ins started since the service was made; for tools and tests.</summary>
    public int SignInAttempts { get; private set; }

    /// <summary>A sign-in is under way: its toast has not reported yet.</summary>
    public bool IsSigningIn => signingIn is { HasFinished: false, SceneObject.IsDestroyed: false };

    /// <summary>Reports that reached the profile; for tools and tests.</summary>
    public int ReportsKept { get; private set; }

    /// <summary>The service screen on show, if any.</summary>
    public GamesServiceScreen? Screen { get; private set; }

    public bool IsScreenShown => Screen is { SceneObject.IsDestroyed: false };

    public void Activate()
    {
        if (!IsSupported || IsActive)
        {
            return;
        }

        IsActive = true;
        Log.Info(LogCategory, Mode == GamesServiceMode.SignInFails
            ? "Local games service active; sign-in is set to fail."
            : "Local games service active with the profile on this computer.");
    }

    public void Authenticate(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!IsActive)
        {
            completed(false);
            return;
        }

        SignInAttempts++;
        var success = Mode == GamesServiceMode.Available;

        // One sign-in at a time, as a real client does: a second request waits for the first.
        if (IsSigningIn)
        {
            signingIn!.Finished += completed;
            return;
        }

        var engine = GameEngine.Current;

        // The last toast still showing its outcome makes way for the new one.
        if (signingIn is { SceneObject.IsDestroyed: false } old && engine is not null)
        {
            engine.Destroy(old.SceneObject);
        }

        if (engine?.Scenes.ActiveScene is null)
        {
            Finish(success, completed);
            return;
        }

        var tree = GamesServiceLayout.Toast(success);
        var toast = tree.GetComponent<GamesServiceToast>()!;
        toast.service = this;
        toast.Finished += ok => Finish(ok, completed);
        signingIn = toast;
        engine.Instantiate(tree, null);

        // Sign-in started on the loading screen finishes on the main screen.
        engine.Scenes.DontDestroyOnLoad(tree);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? completed)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        if (!IsSignedIn)
        {
            completed?.Invoke(false);
            return;
        }

        Records.Post(leaderboardId, score, now());
        ReportsKept++;
        Screen?.Refresh();
        completed?.Invoke(true);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? completed)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        if (!IsSignedIn)
        {
            completed?.Invoke(false);
            return;
        }

        if (progress >= 100.0)
        {
            Records.Unlock(achievementId, now());
        }

        ReportsKept++;
        Screen?.Refresh();
        completed?.Invoke(true);
    }

    public void ShowLeaderboardUI() => Show(null);

    public void ShowLeaderboardUI(string leaderboardId)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        Show(leaderboardId);
    }

    /// <summary>Closes the service screen, as its close button does; false when none is up.</summary>
    public bool CloseScreen()
    {
        if (!IsScreenShown)
        {
            return false;
        }

        Screen!.Close();
        return true;
    }

    private void Show(string? leaderboardId)
    {
        var engine = GameEngine.Current;
        if (!IsActive || engine?.Scenes.ActiveScene is null)
        {
            return;
        }

        if (!IsScreenShown)
        {
            var tree = GamesServiceLayout.Screen(content, Catalog);
            Screen = tree.GetComponent<GamesServiceScreen>()!;
            Screen.Bind(this);
            engine.Instantiate(tree, null);
        }

        if (leaderboardId is null)
        {
            Screen!.ShowAll();
        }
        else
        {
            Screen!.ShowBoard(leaderboardId);
        }
    }

    private void Finish(bool success, Action<bool> completed)
    {
        IsSignedIn = success;
        Log.Info(LogCategory, success ? $"Signed in as {ProfileName}." : "Sign-in failed.");
        Screen?.Refresh();
        completed(success);
    }
}
