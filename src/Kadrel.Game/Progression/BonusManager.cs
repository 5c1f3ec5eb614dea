using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Progression;

/// <summary>Subscriber signature of <see cref="BonusManager.OnBonusRewarded"/>.</summary>
public delegate void BonusEvent();

/// <summary>
/// The timed income bonus: while seconds are left, SP per tap and per second (and cash per second
/// once enabled) are multiplied by the ladder. Advertising lives in <see cref="AdvertManager"/>.
/// </summary>
public class BonusManager : Component
{
    public TextLabel? remainingTimeText;
    public SceneObject? bonusNotif;
    public float defaultBonusMultiplier = 2f;
    public float bonusLeftSeconds;
    public bool bonusForCash;
    public bool isFirstUpgradePurchased;
    public bool isSecondUpgradePurchased;
    public bool isThirdUpgradePurchased;
    protected float updateTimer = 1f;
    protected string activeScene = "main";

    /// <summary>Raised once for every granted bonus, after the time has been extended.</summary>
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
}
