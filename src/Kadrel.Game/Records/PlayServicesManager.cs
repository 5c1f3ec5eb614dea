using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Records;

/// <summary>
/// The one component that talks to the games service: sign-in, the six leaderboards, the rank
/// achievements and the service's own screens. It outlives scene changes, so the practice games
/// post through the same front end as the main screen. Every operation quietly does nothing while
/// the service is unavailable or the player is signed out; nothing is queued or retried.
/// </summary>
public class PlayServicesManager : Component
{
    public const string PlayerLoggedInKey = "playerLoggedIn";
    private static readonly Dictionary<string, object> LeaderboardsEvent = new() { ["name"] = "Leaderboards" };

    [ThreadStatic]
    public static PlayServicesManager? instance;

    /// <summary>The main screen's leaderboard button; set by the layout, read by nothing here.</summary>
    public SceneObject? leaderboardBtn;

    /// <summary>The service runs on this machine (the answer at start).</summary>
    public bool supported;

    /// <summary>The last sign-in worked.</summary>
    public bool authenticated;

    /// <summary>Mirror of the stored "playerLoggedIn" flag.</summary>
    public bool playerLoggedIn;

    private IGamesService? service;
    private int screensOnTheirWay;
    private bool screenCalledOff;

    /// <summary>Whether the games service can run here: the platform's answer, asked afresh.</summary>
    public static bool IsServiceSupported() => GamePlatform.GamesService.IsSupported;

    public void OpenLeaderboards()
    {
        if (!supported)
        {
            return;
        }

        GameAnalytics.Send("openedPopup", LeaderboardsEvent);
        if (authenticated)
        {
            service!.ShowLeaderboardUI();
            return;
        }

        SignInThenShow(null);
    }

    /// <summary>
    /// The back key while a screen waits for its sign-in (the "Signing in" toast is up): the
    /// sign-in goes on and counts, the screen does not come, as the key would have closed it had
    /// it been up. False when no screen is on its way.
    /// </summary>
    public bool CallOffScreen()
    {
        if (screensOnTheirWay == 0 || screenCalledOff)
        {
            return false;
        }

        screenCalledOff = true;
        return true;
    }

    public void OpenSpecificLeaderboard(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!supported)
        {
            return;
        }

        if (authenticated)
        {
            service!.ShowLeaderboardUI(id);
            return;
        }

        SignInThenShow(id);
    }

    // Signs in, then shows the screen of every leaderboard (id null) or of one, whether the
    // sign-in worked or not, unless the back key called it off meanwhile.
    private void SignInThenShow(string? id)
    {
        screensOnTheirWay++;
        service!.Authenticate(success =>
        {
            authenticated = success;
            if (success)
            {
                SetPlayerLoggedIn(true);
            }

            screensOnTheirWay--;
            var show = !screenCalledOff;
            screenCalledOff &= screensOnTheirWay > 0;
            if (!show)
            {
                return;
            }

            if (id is null)
            {
                service.ShowLeaderboardUI();
            }
            else
            {
                service.ShowLeaderboardUI(id);
            }
        });
    }

    public void PostSkillScore(int score) => Post(score, GameServiceIds.leaderboard_skill_score);

    public void PostUnlockedGunsScore(int score) => Post(score, GameServiceIds.leaderboard_unlocked_guns);

    public void PostCaseScore(int score) => Post(score, GameServiceIds.leaderboard_collected_cases);

    public void PostFlappyScore(int score) => Post(score, GameServiceIds.leaderboard_flappy_grenade);

    public void PostReflexScore(int score) => Post(score, GameServiceIds.leaderboard_reflex_training);

    public void PostQuickShootScore(int score) => Post(score, GameServiceIds.leaderboard_quick_shooting);

    public void UnlockAchievement(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (authenticated)
        {
            service!.ReportProgress(id, 100.0, null);
        }
    }

    protected override void Awake() => SharedInstance.Claim(ref instance, this, Engine);

    protected override void Start()
    {
        // A duplicate destroyed itself when it was created and must not touch the service.
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        service = GamePlatform.GamesService;
        if (!service.IsSupported)
        {
            supported = false;
            authenticated = false;
            return;
        }

        supported = true;
        service.Activate();
        ReadStoredSignIn();
    }

    /// <summary>
    /// Mirrors the stored flag and, while it is 1 and the player is not signed in, signs in: at
    /// start, and again once an imported save has replaced the stored settings, so the imported
    /// progress signs in (or not) now rather than at the next start. A sign-in in effect stays.
    /// </summary>
    public void ReadStoredSignIn()
    {
        if (!supported || service is null)
        {
            return;
        }

        var stored = Engine.Prefs.GetInt(PlayerLoggedInKey, 0);
        playerLoggedIn = stored == 1;
        if (stored == 1 && !authenticated)
        {
            service.Authenticate(success =>
            {
                authenticated = success;
                SetPlayerLoggedIn(success);
            });
        }
    }

    protected override void OnDestroy() => SharedInstance.Release(ref instance, this);

    private void Post(int score, string leaderboard)
    {
        if (authenticated)
        {
            service!.ReportScore(score, leaderboard, null);
        }
    }

    /// <summary>Stores the first successful sign-in for good; once set the flag never changes.</summary>
    private void SetPlayerLoggedIn(bool value)
    {
        // A sign-in cut short by the game closing has nothing left to record.
        if (State == LifecycleState.Destroyed)
        {
            return;
        }

        if (Engine.Prefs.GetInt(PlayerLoggedInKey, 0) != 0)
        {
            return;
        }

        playerLoggedIn = value;
        Engine.Prefs.SetInt(PlayerLoggedInKey, value ? 1 : 0);
        Engine.Prefs.Flush();
    }
}
