using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;

namespace Kadrel.Game.Progression;

/// <summary>
/// The timed bonus popup: what the bonus does and a button to watch an advert for it; while a
/// bonus runs, how much of it is left, refreshed at once whenever an advert adds time. Without
/// an advert to show, or with the stock at its cap, a floating message says so and no advert starts.
/// </summary>
public sealed class BonusPopup : Component
{
    public const string NoVideoMessage = "Videos are not available right now";
    public const string FullMessage = "Your bonus is full: 24 hours in stock";
    public const string WatchCaption = "WATCH ADVERT";
    public const string FullCaption = "BONUS FULL";

    /// <summary>A full bar means this much bonus or more: twelve hours.</summary>
    public const double BarCapacitySeconds = 43200;

    public Template? notifAnim;
    public SceneObject? beforeReward;
    public SceneObject? afterReward;
    public TaskProgressBar? progressBar;
    public bool? isBonusActive;
    public bool isCashBonusActive;
    public float updateTimer;
    public BonusManager? bonusManager;

    private TextLabel? barText;
    private TextLabel? watchText;
    private bool? shownFull;

    /// <summary>The popup's watch button: an advert for the bonus, or the message that none is ready or the stock is full.</summary>
    public void ShowAd()
    {
        if (bonusManager is { IsBonusFull: true })
        {
            ShowNotice(FullMessage);
            return;
        }

        if (bonusManager is not null && bonusManager.ShowBonusAd())
        {
            return;
        }

        ShowNotice(NoVideoMessage);
    }

    private void ShowNotice(string message)
    {
        if (notifAnim is null)
        {
            return;
        }

        var notice = Engine.Instantiate(notifAnim, SceneObject);
        notice.Transform.Rotation = 0;
        if (SceneObject.FindDescendant("WatchButton") is { } watch)
        {
            notice.Transform.SetWorldPosition(watch.Transform.WorldCenter);
        }

        notice.Transform.LocalScale = new System.Numerics.Vector2(2f, 2f);
        notice.GetComponent<TextAnimation>()?.SetText(message);
    }

    protected override void Start()
    {
        bonusManager = AdvertManager.instance;
        if (bonusManager is not null)
        {
            isCashBonusActive = bonusManager.bonusForCash
                && (bonusManager.isFirstUpgradePurchased || bonusManager.isSecondUpgradePurchased
                    || bonusManager.isThirdUpgradePurchased || bonusManager.defaultBonusMultiplier > 1);
        }

        barText = progressBar?.SceneObject.FindDescendant("Text")?.GetComponent<TextLabel>();
        watchText = SceneObject.FindDescendant("WatchButton")?.FindDescendant("Text")?.GetComponent<TextLabel>();
        BonusManager.OnBonusRewarded += OnBonusRewarded;
    }

    protected override void OnDestroy() => BonusManager.OnBonusRewarded -= OnBonusRewarded;

    // The time label follows every grant at once: a stale time reads as a reward withheld.
    private void OnBonusRewarded() => updateTimer = 0;

    protected override void Update()
    {
        if (bonusManager is null)
        {
            return;
        }

        var left = bonusManager.bonusLeftSeconds;
        var running = left > 0;
        if (isBonusActive != running)
        {
            isBonusActive = running;
            beforeReward?.SetActive(!running);
            afterReward?.SetActive(running);
            FillGroup(running ? afterReward : beforeReward);
        }

        var full = bonusManager.IsBonusFull;
        if (shownFull != full && watchText is not null)
        {
            shownFull = full;
            watchText.Text = full ? FullCaption : WatchCaption;
        }

        updateTimer -= Time.DeltaTime;
        if (updateTimer <= 0 && running)
        {
            progressBar?.SetValue(left);
            progressBar?.SetCapacity(BarCapacitySeconds);
            if (barText is not null)
            {
                barText.Text = Utility.ConvertSecondsToTimeTextDisplay((int)Math.Round(left, MidpointRounding.ToEven), false);
            }

            updateTimer = 10f;
        }
    }

    private void FillGroup(SceneObject? group)
    {
        if (group is null || bonusManager is null)
        {
            return;
        }

        if (group.FindDescendant("multiplierText")?.GetComponent<TextLabel>() is { } multiplier)
        {
            multiplier.Text = "x " + bonusManager.GetSkillBonusMultiplier().ToString("G7", CultureInfo.InvariantCulture);
        }

        if (group.FindDescendant("cash")?.GetComponent<Image>() is { } cash)
        {
            cash.Enabled = isCashBonusActive;
        }
    }
}
