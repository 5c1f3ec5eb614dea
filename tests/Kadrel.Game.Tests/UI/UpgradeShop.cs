using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The upgrade shop of a running main scene, driven the way a player does: button presses and clicks.</summary>
internal sealed class UpgradeShop(GameHarness game)
{
    public const string OpenButton = "BottomUI/LeftMenu/UpgradesButton";
    public const string PopupPath = "OverlayUI/UpgradePopup";

    /// <summary>The shipped list, in offering order.</summary>
    public static readonly IReadOnlyList<Upgrade> Catalog = UpgradeCatalog.Parse(
        GameContent.ReadText(UpgradeCatalog.DataPath)!, _ => null);

    public UpgradeManager Manager => ManagerHelper.UpgradeManager!;

    public UIManager Popups => ManagerHelper.UIManager!;

    public SceneObject PopupObject => game.Find(PopupPath)!;

    public UpgradePopup Popup => PopupObject.GetComponent<UpgradePopup>()!;

    public RecyclingList List => PopupObject.FindDescendant("UpgradeList")!.GetComponent<RecyclingList>()!;

    public SceneObject Badge => game.Find(OpenButton + "/UpgradeNotif")!;

    public string Progress => game.Label(PopupPath + "/Body/Progress");

    public string Explanation => game.Label(PopupPath + "/Body/UpgradeDesc");

    public string Balance => game.Label(PopupPath + "/Body/Balance/BalanceText");

    public bool IsOpen => PopupObject.ActiveInHierarchy;

    /// <summary>The tap multiplier of a fresh game with nothing bought (ranks may already raise it).</summary>
    public static double BaselineTapMultiplier()
    {
        using var fresh = new GameHarness().StartMain();
        return fresh.Score.skillTapMultiplier;
    }

    /// <summary>
    /// Starts the game with the ids already bought (as a save file) and exactly this much cash,
    /// with no income, so prices can be met to the unit.
    /// </summary>
    public static UpgradeShop Start(GameHarness game, double cash, IEnumerable<int>? bought = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (bought is not null)
        {
            KadrelSerializer.SaveUpgradeData([.. bought]);
        }

        game.StartMain();
        game.Score.cashPerSecond = 0;
        game.Score.skillPerSecond = 0;
        game.Score.cashTotal = cash;
        return new UpgradeShop(game);
    }

    /// <summary>Presses the upgrades button and waits out the scale-in and the fade.</summary>
    public void Open()
    {
        game.Press(OpenButton);
        game.Seconds(0.5f);
    }

    public void Close()
    {
        game.ClickAt(PopupObject.FindChild("Body/CloseButton")!.Transform.WorldCenter);
        game.Seconds(0.5f);
    }

    /// <summary>The visible row showing item <paramref name="index"/> of the list.</summary>
    public UpgradeUI Row(int index) =>
        List.RowFor(index)?.GetComponent<UpgradeUI>() ?? throw new InvalidOperationException($"row {index} is not on screen");

    /// <summary>
    /// Clicks the buy button of the row showing item <paramref name="index"/>, after the pause in
    /// which a row that has just moved in ignores presses.
    /// </summary>
    public void Buy(int index)
    {
        game.Seconds(UpgradeUI.MoveInGuardSeconds + GameHarness.Frame);
        Click(index);
    }

    /// <summary>Clicks the buy button of the row showing item <paramref name="index"/> at once.</summary>
    public void Click(int index) => game.ClickAt(ButtonCentre(index));

    public System.Numerics.Vector2 ButtonCentre(int index) => Row(index).upgradeButton!.Transform.WorldCenter;

    public int ActiveRows => List.Rows.Count(r => r.ActiveSelf);
}
