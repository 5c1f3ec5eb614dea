using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="BonusManager.OnBonusRewarded"/>.</summary>
public delegate void BonusEvent();

/// <summary>
/// The timed income bonus: while seconds are left, SP per tap and per second (and cash per second
/// once enabled) are multiplied by the ladder. Advertising lives in <see cref="AdvertManager"/>.
/// </summary>
public class BonusManager : Component
{
    /// <summary>Seconds one watched advert adds.</summary>
    public const float SecondsPerAdvert = 14400f;

    /// <summary>The most bonus time that can be stocked.</summary>
    public const float MaxBonusSeconds = 86400f;

    public const string AdButtonPath = "RightMenu/AdButton";
    public const string BonusNotifPath = "RightMenu/AdButton/BonusNotif";
    public const string MenuRootName = "BottomUI";

    public TextLabel? remainingTimeText;
    public SceneObject? bonusNotif;
    public float defaultBonusMultiplier = 2f;
    public float bonusLeftSeconds;
    public bool bonusForCash;
    public bool isFirstUpgradePurchased;
    public bool isSecondUpgradePurchased;
    public bool isThirdUpgradePurchased;
    protected float updateTimer = 1f;
    protected string activeScene = GameScenes.Main;

    /// <summary>Raised once for every granted bonus, after the time has been extended.</summary>
    [field: ThreadStatic]
    public static event BonusEvent? OnBonusRewarded;

    /// <summary>The ladder: the highest tier flag wins.</summary>
    public float GetSkillBonusMultiplier()
    {
        if (isThirdUpgradePurchased)
        {
            return 5f;
        }

        if (isSecondUpgradePurchased)
        {
            return 4f;
        }

        return isFirstUpgradePurchased ? 3f : defaultBonusMultiplier;
    }

    public float GetCashBonusMultiplier() => bonusForCash ? GetSkillBonusMultiplier() : 1f;

    /// <summary>
    /// The stock is at the cap: an advert now would add less than a minute, so none is offered.
    /// </summary>
    public bool IsBonusFull => bonusLeftSeconds > MaxBonusSeconds - 60f;

    public float GetActiveSkillMultiplier() => bonusLeftSeconds > 0 ? GetSkillBonusMultiplier() : 1f;

    public float GetActiveCashMultiplier() => bonusLeftSeconds > 0 && bonusForCash ? GetSkillBonusMultiplier() : 1f;

    public void SetRemainingSeconds(float sec) => bonusLeftSeconds = sec;

    public float GetRemainingSeconds() => bonusLeftSeconds;

    public void AddFirstUpgrade() => isFirstUpgradePurchased = true;

    public void AddSecondUpgrade() => isSecondUpgradePurchased = true;

    public void AddThirdUpgrade() => isThirdUpgradePurchased = true;

    public void EnableCashBonus() => bonusForCash = true;

    public void TriggerBonusEvent() => OnBonusRewarded?.Invoke();

    public virtual bool ShowBonusAd() => false;

    public virtual bool IsAdReady() => false;

    public virtual bool ShowRewardedAd(AdOptions options) => false;

    protected override void Start()
    {
        Engine.Scenes.SceneChanged += OnSceneChanged;
        FindAdButtonParts();
    }

    protected override void OnDestroy() => Engine.Scenes.SceneChanged -= OnSceneChanged;

    /// <summary>Four more hours of bonus for a watched advert, never more than a day in stock.</summary>
    protected void OnBonusSuccess()
    {
        // The countdown runs a little below zero until its next refresh; that is no bonus, not a debt.
        bonusLeftSeconds = Math.Min(Math.Max(0f, bonusLeftSeconds) + SecondsPerAdvert, MaxBonusSeconds);
        TriggerBonusEvent();
        GameAnalytics.Send("videoWatched");
    }

    protected virtual void OnSceneChanged(Scene? previous, Scene next)
    {
        ArgumentNullException.ThrowIfNull(next);
        activeScene = next.Name;

        // The main scene is built anew on every return, so the button's parts are new objects.
        if (next.Name == GameScenes.Main)
        {
            FindAdButtonParts();
        }
    }

    /// <summary>Runs the bonus down, in the main scene only, and refreshes the advert button once a second.</summary>
    protected override void Update()
    {
        if (activeScene != GameScenes.Main)
        {
            return;
        }

        var dt = Time.DeltaTime;
        updateTimer -= dt;
        bonusLeftSeconds -= dt;
        if (!(updateTimer < 0))
        {
            return;
        }

        RefreshAdButton();
        updateTimer = 1f;
    }

    /// <summary>Writes the time left on the advert button, or shows its dot once the bonus has run out (from rank 2).</summary>
    public void RefreshAdButton()
    {
        if (bonusLeftSeconds > 0)
        {
            if (remainingTimeText is not null)
            {
                var whole = (int)Math.Round(bonusLeftSeconds, MidpointRounding.ToEven);
                remainingTimeText.Text = Utility.ConvertSecondsToTimeTextDisplay(whole, true);
            }

            bonusNotif?.SetActive(false);
        }
        else
        {
            bonusLeftSeconds = 0;
            if (bonusNotif is not null && ManagerHelper.RankManager is { currentRank: > 1 })
            {
                bonusNotif.SetActive(true);
            }
        }
    }

    private void FindAdButtonParts()
    {
        var menu = Engine.Find(MenuRootName);
        bonusNotif = menu?.FindChild(BonusNotifPath);
        remainingTimeText = menu?.FindChild(AdButtonPath)?.GetComponentInChildren<TextLabel>(includeInactive: true);
    }
}
