using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Platform.GamesService;

/// <summary>
/// The service's sign-in toast: "Signing in…" for a moment, then the outcome ("Signed in" or
/// "Sign-in failed") for a little longer, then it goes. The sign-in completes when the outcome
/// shows; a toast torn down before that reports a failed sign-in. It lies at the foot of the
/// screen, below the service's panel and over the practice games' banner, and on the main screen
/// just above the missions card while they are in view; it moves as that changes.
/// </summary>
public sealed class GamesServiceToast : Component
{
    public const float SignInSeconds = 0.8f;
    public const float ResultSeconds = 2.2f;

    public bool success;
    public TextLabel? title;
    public TextLabel? detail;
    public SceneObject? spinner;
    public SceneObject? resultIcon;

    /// <summary>Whose screen the toast keeps clear of.</summary>
    public LocalGamesService? service;

    private float elapsed;
    private bool placed;
    private bool placedAboveMissions;

    public event Action<bool>? Finished;

    public bool HasFinished { get; private set; }

    protected override void Start() => KeepClear();

    protected override void Update()
    {
        KeepClear();
        elapsed += Time.DeltaTime;
        if (!HasFinished && elapsed >= SignInSeconds)
        {
            ShowResult();
            Complete(success);
        }
        else if (HasFinished && elapsed >= SignInSeconds + ResultSeconds)
        {
            Engine.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy() => Complete(false);

    /// <summary>Moves the toast where it hides nothing, when what lies under it has changed.</summary>
    private void KeepClear()
    {
        var aboveMissions = service?.IsScreenShown != true && MissionsInView();
        if (placed && aboveMissions == placedAboveMissions)
        {
            return;
        }

        (placed, placedAboveMissions) = (true, aboveMissions);
        Transform.AnchoredPosition = new System.Numerics.Vector2(0, -(aboveMissions ? GamesServiceLayout.ToastAboveMissions : GamesServiceLayout.ToastFootGap));
    }

    /// <summary>
    /// Whether the main screen's missions card is there with nothing in front of it. In front of
    /// a popup the foot of the screen is free: the menus slide away, or lie dimmed under the
    /// welcome-back popup, whose buttons come down to just above the missions.
    /// </summary>
    private bool MissionsInView() =>
        Engine.Find(Scenes.Main.MenuLayout.TaskMenuName) is not null
        && Core.ManagerHelper.UIManager is not { menuHidden: true }
        && Engine.Find(Scenes.Main.OfflineNotifierLayout.Name) is null;

    private void ShowResult()
    {
        spinner?.SetActive(false);
        resultIcon?.SetActive(true);
        if (title is not null)
        {
            title.Text = success ? "Signed in" : "Sign-in failed";
        }

        if (detail is not null)
        {
            detail.Text = success ? LocalGamesService.ProfileName + " · local profile" : "Scores are not sent until you sign in";
        }
    }

    private void Complete(bool ok)
    {
        if (HasFinished)
        {
            return;
        }

        HasFinished = true;
        Finished?.Invoke(ok);
    }
}
