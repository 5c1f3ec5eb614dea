using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Platform.GamesService;

/// <summary>
/// The service's sign-in toast at the top of the screen: "Signing in…" for a moment, then the
/// outcome ("Signed in" or "Sign-in failed") for a little longer, then it goes. The sign-in
/// completes when the outcome shows; a toast torn down before that reports a failed sign-in.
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

    private float elapsed;

    public event Action<bool>? Finished;

    public bool HasFinished { get; private set; }

    protected override void Update()
    {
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
