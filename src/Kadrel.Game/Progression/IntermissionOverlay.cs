using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Progression;

/// <summary>
/// The advert break on the desktop: a full-screen card that counts down and can be skipped. It
/// reports how it ended exactly once (finished; skipped, also when the game is closed during it;
/// or failed when torn down early otherwise) and removes itself.
/// </summary>
public sealed class IntermissionOverlay : Component
{
    public float duration = 5f;
    public float remaining = 5f;
    public Slider? progress;
    public TextLabel? countdownText;
    public Button? skipButton;

    /// <summary>Countdown texts by whole seconds left, made once so the countdown allocates nothing.</summary>
    public string[] countdownTexts = [];

    private int shownSeconds = -1;
    private bool ended;
    private bool quitting;

    /// <summary>How the break ended; called once.</summary>
    public event Action<ShowResult>? Ended;

    public bool HasEnded => ended;

    /// <summary>Leaves the break early: the player gets no reward.</summary>
    public void Skip() => End(ShowResult.Skipped);

    protected override void Start()
    {
        skipButton?.OnClick.AddListener(Skip);
        Refresh();
    }

    protected override void Update()
    {
        if (ended)
        {
            return;
        }

        remaining -= Time.DeltaTime;
        if (remaining <= 0)
        {
            remaining = 0;
            Refresh();
            End(ShowResult.Finished);
            return;
        }

        Refresh();
    }

    // Closing the game during a break is the player leaving it, not a fault of the advert.
    protected override void OnApplicationQuit() => quitting = true;

    protected override void OnDestroy()
    {
        // Torn down while still running: no reward.
        if (!ended)
        {
            ended = true;
            Ended?.Invoke(quitting ? ShowResult.Skipped : ShowResult.Failed);
        }
    }

    private void Refresh()
    {
        if (progress is not null)
        {
            progress.Value = duration > 0 ? 1f - (remaining / duration) : 1f;
        }

        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds != shownSeconds && countdownText is not null && countdownTexts.Length > 0)
        {
            shownSeconds = seconds;
            countdownText.Text = countdownTexts[Math.Clamp(seconds, 0, countdownTexts.Length - 1)];
        }
    }

    private void End(ShowResult result)
    {
        if (ended)
        {
            return;
        }

        ended = true;
        Engine.Destroy(SceneObject);
        Ended?.Invoke(result);
    }
}
