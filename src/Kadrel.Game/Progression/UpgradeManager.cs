using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Progression;

/// <summary>
/// The upgrades bought with cash, on "ManagerParent": it re-applies every bought upgrade at start
/// (rates are never saved), buys, saves the bought ids to "/up.vdx", and keeps the badge on the
/// upgrades button showing how many upgrades the player can afford.
/// </summary>
public class UpgradeManager : Component
{
    private const string LogCategory = "upgrades";

    /// <summary>The badge on the upgrades button; its child "UpgradeNotifText" holds the count.</summary>
    public SceneObject? notifObj;

    /// <summary>Every upgrade, in offering order; set by the scene layout, never changed at run time.</summary>
    public List<Upgrade> allUpgrades = [];

    public List<Upgrade> availableUpgrades = [];

    /// <summary>Every bought id in order of purchase: the one thing this manager saves.</summary>
    public List<int> boughtUpgrades = [];

    public int totalUpgradeCount = 100;
    public double spentCashOnUpgrades;
    public float upgradeCheckTimer = 1f;
    public ScoreManager? scoreManager;

    // Saved ids that match no upgrade of this version (or repeat one already restored). They stay
    // in the saved list so that no purchase is lost, but they grant and count nothing.
    private int unmatchedIds;
    private TextLabel? notifText;
    private int shownCount = -1;

    /// <summary>The upgrades not yet bought, in offering order. Callers must not change it.</summary>
    public List<Upgrade> AvailableUpgrades => availableUpgrades;

    public double SpentCashOnUpgrades
    {
        get => spentCashOnUpgrades;
        set => spentCashOnUpgrades = value;
    }

    /// <summary>Buys the upgrade with the id when the cash covers its price (equal is enough).</summary>
    public bool BuyUpgrade(int id)
    {
        var upgrade = GetUpgradeById(id);
        if (upgrade is null)
        {
            Log.Warning(LogCategory, $"No upgrade has the id {id}; nothing is bought.");
            return false;
        }

        // Buying twice would charge and apply it twice; the shop offers only what is left.
        if (!availableUpgrades.Contains(upgrade))
        {
            Log.Warning(LogCategory, $"{upgrade} is already bought; nothing is bought.");
            return false;
        }

        var score = Score;
        if (score is null || !(score.cashTotal >= upgrade.Cost))
        {
            return false;
        }

        // The upgrade is saved before the balance: a game stopped between the two writes then
        // keeps the upgrade without the price paid, never the price paid without the upgrade.
        ProcessUpgrade(upgrade);
        score.cashTotal -= upgrade.Cost;
        score.SaveScores();
        AddUpgradeBonus(upgrade);
        spentCashOnUpgrades += upgrade.Cost;
        return true;
    }

    /// <summary>Applies an upgrade's effect to the rates and multipliers; an unknown kind does nothing.</summary>
    public void AddUpgradeBonus(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var score = Score;
        if (score is null)
        {
            return;
        }

        double value = upgrade.Value;
        switch (upgrade.Type)
        {
            case UpgradeEnum.SKILL_PER_SECOND_MULTIPLIER:
                score.AddSkillPerSecondMultiplier(value);
                break;
            case UpgradeEnum.SKILL_PER_TAP_MULTIPLIER:
                score.AddSkillPerTapMultiplier(value);
                break;
            case UpgradeEnum.CASH_PER_SECOND_MULTIPLIER:
                score.AddCashPerSecondMultiplier(value);
                break;
            case UpgradeEnum.SKILL_PER_SECOND_ADD:
                score.IncreaseSkillPerSecond(value);
                break;
            case UpgradeEnum.CASH_PER_SECOND_ADD:
                score.IncreaseCashPerSecond(value);
                break;
            case UpgradeEnum.BOTH_PER_TASK_MULTIPLIER:
                MultiplyPracticeReward(value);
                break;
            case UpgradeEnum.BOTH_MULTIPLY_ALL:
                MultiplyPracticeReward(value);
                score.AddSkillPerTapMultiplier(value);
                score.AddSkillPerSecondMultiplier(value);
                score.AddCashPerSecondMultiplier(value);
                break;
        }
    }

    public Upgrade? GetUpgradeById(int id)
    {
        foreach (var u in allUpgrades)
        {
            if (u.Id == id)
            {
                return u;
            }
        }

        return null;
    }

    public Upgrade? getUpgradeByIdFromAvailableList(int id)
    {
        foreach (var u in availableUpgrades)
        {
            if (u.Id == id)
            {
                return u;
            }
        }

        return null;
    }

    /// <summary>Books the upgrade as bought and saves the list.</summary>
    public void ProcessUpgrade(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        boughtUpgrades.Add(upgrade.Id);
        availableUpgrades.Remove(upgrade);
        SaveUpgrades();
    }

    public void SaveUpgrades() => KadrelSerializer.SaveUpgradeData(boughtUpgrades);

    /// <summary>Upgrades bought and in effect; saved ids this version does not know are not counted.</summary>
    public int GetBoughtUpgradeCount() => boughtUpgrades.Count - unmatchedIds;

    public int GetTotalUpgradeCount() => totalUpgradeCount;

    /// <summary>The next upgrade on offer, or null once everything is bought.</summary>
    public Upgrade? GetNextUpgrade() => availableUpgrades.Count > 0 ? availableUpgrades[0] : null;

    protected override void Awake()
    {
        scoreManager = ManagerHelper.ScoreManager;
        availableUpgrades = new List<Upgrade>(allUpgrades);
        var loaded = KadrelSerializer.LoadUpgradeData();
        totalUpgradeCount = allUpgrades.Count;
        notifText = notifObj?.FindChild("UpgradeNotifText")?.GetComponent<TextLabel>();
        if (loaded is null || loaded.Count == 0)
        {
            boughtUpgrades = [];
            return;
        }

        boughtUpgrades = loaded;
        foreach (var id in boughtUpgrades)
        {
            var upgrade = getUpgradeByIdFromAvailableList(id);
            if (upgrade is null)
            {
                unmatchedIds++;
                Log.Warning(LogCategory, $"The saved upgrade id {id} matches no upgrade on offer; it is kept in the save but has no effect.");
                continue;
            }

            availableUpgrades.Remove(upgrade);
            AddUpgradeBonus(upgrade);
            spentCashOnUpgrades += upgrade.Cost;
        }
    }

    // The screen is built again on every return to it: its first frame has the badge, not a second later.
    protected override void Start() => RefreshBadge();

    protected override void Update()
    {
        upgradeCheckTimer -= Time.DeltaTime;
        if (upgradeCheckTimer < 0)
        {
            upgradeCheckTimer = 1f;
            RefreshBadge();
        }
    }

    protected override void OnDestroy() => SaveUpgrades();

    private ScoreManager? Score => scoreManager ??= ManagerHelper.ScoreManager;

    /// <summary>Counts what the cash on hand strictly exceeds, and shows the count on the badge.</summary>
    private void RefreshBadge()
    {
        var cash = Score?.cashTotal ?? 0;
        var count = 0;
        foreach (var u in availableUpgrades)
        {
            if (u.Cost < cash)
            {
                count++;
            }
        }

        if (notifObj is null)
        {
            return;
        }

        if (count < 1)
        {
            notifObj.SetActive(false);
            return;
        }

        notifObj.SetActive(true);
        if (notifText is not null && count != shownCount)
        {
            shownCount = count;
            notifText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The practice share of an upgrade or rank reward goes to the practice manager, which owns that factor.</summary>
    private static void MultiplyPracticeReward(double value) => ManagerHelper.PracticeManager?.AddRewardMultiplier(value);
}
