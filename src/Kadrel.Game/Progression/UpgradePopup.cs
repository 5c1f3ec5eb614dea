using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Core;
using Kadrel.Game.UI;

namespace Kadrel.Game.Progression;

/// <summary>
/// The shop: the next ten upgrades on offer, each with its price on a buy button that is usable
/// only while the player can pay. Buying plays the purchase sound and the next upgrade moves in.
/// The cash on hand shows at the top, and a click on a price the player cannot pay yet says how
/// much is missing. This popup is the data source of its recycling list.
/// </summary>
public class UpgradePopup : Component, IRecyclingListSource
{
    public const int ShownCount = 10;

    /// <summary>How long a row says how much cash it still needs.</summary>
    public const float MissingNoteSeconds = 2.5f;
    public const string AllBoughtText = "Congratulations!\nYou have bought every upgrade in the game!";

    public TextLabel? progressText;

    /// <summary>The cash on hand, kept as current as the balance on the main screen.</summary>
    public TextLabel? balanceText;

    public RecyclingList? scrollRect;
    public UpgradeManager? upgradeManager;
    public float updateTimer = 1f;
    public List<Upgrade> shownList = [];

    // Rows are refilled every second; an upgrade's texts never change, so they are made once.
    private readonly Dictionary<Upgrade, (string Description, string Price, Action Buy)> rowTexts = [];
    private readonly LabelCache balanceCache = new();
    private TextLabel? upgradeDesc;
    private Action<UpgradeUI>? refused;
    private int refillFrame = -1;

    int IRecyclingListSource.ItemCount => GetItemCount();

    /// <summary>The effect of an upgrade in words, such as "x2 Skill Points per tap".</summary>
    public static string GetUpgradeDescription(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var v = upgrade.Value.ToString("G7", CultureInfo.InvariantCulture);
        return upgrade.Type switch
        {
            UpgradeEnum.SKILL_PER_SECOND_MULTIPLIER => "x" + v + " Skill Points per second",
            UpgradeEnum.SKILL_PER_TAP_MULTIPLIER => "x" + v + " Skill Points per tap",
            UpgradeEnum.CASH_PER_SECOND_MULTIPLIER => "x" + v + " Cash per second",
            UpgradeEnum.BOTH_PER_TASK_MULTIPLIER => "x" + v + " Rewards per Practice game",
            _ => "Description Unavailable",
        };
    }

    /// <summary>What a click on a price the player cannot pay yet says.</summary>
    public static string MissingText(double missing) => "You need " + Utility.ShortenNumber(missing) + " more Cash";

    public int GetItemCount() => shownList.Count;

    void IRecyclingListSource.FillRow(SceneObject row, int index) => SetCell(row.GetComponent<UpgradeUI>(), index);

    public void SetCell(UpgradeUI? cell, int index)
    {
        if (cell is null)
        {
            return;
        }

        if (index >= shownList.Count)
        {
            cell.SceneObject.SetActive(false);
            return;
        }

        SetUpgradeUIProperties(shownList[index], cell);
    }

    public void SetUpgradeUIProperties(Upgrade upgrade, UpgradeUI row)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        ArgumentNullException.ThrowIfNull(row);
        var texts = TextsOf(upgrade);
        row.SetTitle(upgrade.Title);
        row.SetDescription(texts.Description);
        row.SetAccent(upgrade.Type == UpgradeEnum.CASH_PER_SECOND_MULTIPLIER ? Theme.Green : Theme.Amber);
        row.SetIcon(upgrade.Image);
        row.SetButtonState((ManagerHelper.ScoreManager?.cashTotal ?? 0) >= upgrade.Cost);
        row.SetButtonProperties(texts.Price, texts.Buy);
        row.SetShown(upgrade);
        row.onRefusedClick = refused ??= OnRefusedClick;
    }

    /// <summary>A click on a price the player cannot pay: the row says how much cash is still missing.</summary>
    public void OnRefusedClick(UpgradeUI row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var cash = ManagerHelper.ScoreManager?.cashTotal ?? 0;
        if (row.Shown is Upgrade upgrade && upgrade.Cost > cash)
        {
            row.ShowNote(MissingText(upgrade.Cost - cash), Theme.Red, MissingNoteSeconds);
        }
    }

    /// <summary>Takes the first ten upgrades on offer and the bought/total count.</summary>
    public void InitializeUpgradeUI()
    {
        var manager = upgradeManager ??= ManagerHelper.UpgradeManager;
        if (manager is null)
        {
            return;
        }

        var available = manager.AvailableUpgrades;
        if (available.Count == 0 && upgradeDesc is not null)
        {
            upgradeDesc.Text = AllBoughtText;
        }

        shownList.Clear();
        for (var i = 0; i < available.Count && i < ShownCount; i++)
        {
            shownList.Add(available[i]);
        }

        if (progressText is not null)
        {
            var total = manager.GetTotalUpgradeCount();
            progressText.Text = (total - available.Count).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnBuyClick(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        var manager = upgradeManager ??= ManagerHelper.UpgradeManager;
        if (manager is null || !manager.BuyUpgrade(upgrade.Id))
        {
            return;
        }

        SoundManager.instance?.PlayUpgradeBuySound();
        InitializeUpgradeUI();
        CheckAvailableUpgrades();
    }

    /// <summary>Fills the visible rows again, so every buy button reflects the cash on hand.</summary>
    public void CheckAvailableUpgrades() => scrollRect?.RefreshVisibleRows();

    protected override void Awake() => upgradeDesc = SceneObject.FindDescendant("UpgradeDesc")?.GetComponent<TextLabel>();

    protected override void OnEnable()
    {
        scrollRect?.ScrollToTop();

        // The list measures its viewport when it lays out; on the frame the popup appears it has
        // not been measured yet, so the rows are filled again on the next frame.
        refillFrame = Time.FrameCount + 1;
    }

    protected override void Start()
    {
        upgradeManager = ManagerHelper.UpgradeManager;
        InitializeUpgradeUI();
        if (scrollRect is not null)
        {
            scrollRect.Source = this;
        }
    }

    protected override void Update()
    {
        if (balanceText is not null)
        {
            balanceText.Text = balanceCache.Format(ManagerHelper.ScoreManager?.cashTotal ?? 0);
        }

        if (refillFrame >= 0 && Time.FrameCount >= refillFrame)
        {
            refillFrame = -1;
            CheckAvailableUpgrades();
        }

        updateTimer -= Time.DeltaTime;
        if (updateTimer < 0)
        {
            updateTimer = 1f;
            CheckAvailableUpgrades();
        }
    }

    private (string Description, string Price, Action Buy) TextsOf(Upgrade upgrade)
    {
        if (!rowTexts.TryGetValue(upgrade, out var texts))
        {
            texts = MakeTexts(upgrade);
            rowTexts[upgrade] = texts;
        }

        return texts;
    }

    // Apart from TextsOf, whose every call would otherwise pay for the closure it rarely makes.
    private (string Description, string Price, Action Buy) MakeTexts(Upgrade upgrade) =>
        (GetUpgradeDescription(upgrade), Utility.ShortenNumber(upgrade.Cost), () => OnBuyClick(upgrade));
}
