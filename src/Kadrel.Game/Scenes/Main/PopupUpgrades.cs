/*
 * Builds the upgrade shop once, hidden, and describes how a row of it looks. Build takes the
 * shared frame, adds the count pill, the cash balance, the explanation and the list, then gives
 * the UpgradePopup component the parts it needs. RowTemplate is separate because rows are made on
 * the list's demand, each with its own UpgradeUI holding that row's labels, icon, button and
 * colours. Texts set here are placeholders only.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Progression;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The upgrade shop: a kept popup with the bought/total count, a line of explanation
/// ("UpgradeDesc") and the recycling list of the next upgrades on offer.
/// </summary>
public static class PopupUpgrades
{
    public const string Name = "UpgradePopup";
    // Ten rows fit without scrolling, so the whole offer is seen at a glance.
    public const float RowHeight = 146f;
    /// <summary>
    /// The height is tied to RowHeight and the frame's list constants. The list gets 1848 - 8 for
    /// the border - 236 above - 20 below = 1584, and ten rows need 10 * 146 + 9 * 12 + 2 * 8 =
    /// 1584. Changing any of these numbers alone makes the tenth row scroll or leaves a gap.
    /// </summary>
    public static readonly Vector2 Size = new(968, 1848);
    public static readonly Vector2 Position = Vector2.Zero;
    private static readonly Color TileColor = new(24, 31, 50);

    public static SceneObject Build(MainSceneContext ctx, SceneObject overlay)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var parts = PopupFrame.Build(overlay, Name, "UPGRADES", Size, Position, ctx.Content);
        var root = parts.Root;
        var body = parts.Body;

        var progress = PopupFrame.CountPill(body, Theme.AmberSoft, Theme.Amber);

        // The cash on hand beside the prices, so the player need not close the shop to see it.
        var balance = Node(body, "Balance", TopRight, new Vector2(-40, 128), new Vector2(300, 64));
        Card(balance, Theme.GreenSoft, 32, raycast: false);
        var balanceIcon = Node(balance, "CashIcon", MiddleLeft, new Vector2(16, 0), new Vector2(44, 44));
        Picture(balanceIcon, ctx.Content.Get("ui/cash"));
        var balanceObj = Node(balance, "BalanceText", MiddleLeft, new Vector2(70, 0), new Vector2(214, 56));
        var balanceText = Label(balanceObj, "0.000", Theme.TextBody, Theme.Green, TextAlign.Left, bold: true);

        // 968 - 420 = 548, so the text runs from 48 to 596 and wraps before the balance pill,
        // whose left edge is at 960 - 40 - 300 = 620 in the body.
        PopupFrame.Explanation(body, "UpgradeDesc", "Each upgrade is bought once and works for good.", Size.X - 420);
        var list = PopupFrame.RowList(body, "UpgradeList", RowHeight, RowTemplate(ctx.Content));

        var popup = root.AddComponent<UpgradePopup>();
        // The component works through these references, so the labels and the list have to be
        // built before this point.
        popup.progressText = progress;
        popup.balanceText = balanceText;
        popup.scrollRect = list;

        // Adds the CachedPopup and connects the close button to it. The returned component is not
        // needed here, as nothing else closes the shop from this method.
        PopupFrame.Keep(parts);

        root.SetActive(false);
        return root;
    }

    /// <summary>One row: the icon on its tile, title and effect, and the buy button with the price.</summary>
    public static Template RowTemplate(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Looked up once, outside the factory, so the rows share one sprite instead of asking the
        // content again for each row.
        var cashIcon = content.Get("ui/cash");
        return new Template("UpgradeRow", () =>
        {
            var row = new SceneObject("UpgradeRow");
            Card(row, Theme.PanelLight, 24, raycast: false);

            var tile = Node(row, "IconTile", MiddleLeft, new Vector2(16, 0), new Vector2(116, 116));
            Card(tile, TileColor, 22, raycast: false);
            // No sprite yet, because the template does not know which upgrade the row will show;
            // the picture is passed to UpgradeUI below.
            var icon = Picture(Node(tile, "Icon", Center, Vector2.Zero, new Vector2(96, 96)), null);

            var titleObj = Node(row, "Title", TopLeft, new Vector2(152, 22), new Vector2(470, 50));
            var title = Label(titleObj, string.Empty, Theme.TextBody + 2, Theme.Text, TextAlign.Left, bold: true);

            var descObj = Node(row, "Description", TopLeft, new Vector2(152, 78), new Vector2(470, 44));
            var desc = Label(descObj, string.Empty, Theme.TextSmall, Theme.Amber, TextAlign.Left);

            var buttonObj = Node(row, "BuyButton", MiddleRight, new Vector2(-16, 0), new Vector2(250, 100));
            // Built without a caption, since the cash icon and the price are placed by hand inside
            // it: the price runs from 74 to 230 in a width of 250.
            var button = UiBuilder.Button(buttonObj, Theme.Green);
            var cash = Node(buttonObj, "CashIcon", MiddleLeft, new Vector2(18, 0), new Vector2(48, 48));
            Picture(cash, cashIcon);
            var priceObj = Node(buttonObj, "Price", MiddleLeft, new Vector2(74, 0), new Vector2(156, 60));
            var price = Label(priceObj, string.Empty, Theme.TextBody, Theme.Text, TextAlign.Left, bold: true);
            price.Shadow = true;

            var ui = row.AddComponent<UpgradeUI>();
            ui.title = title;
            ui.desc = desc;
            ui.icon = icon;
            ui.upgradeBtnText = price;
            ui.upgradeButton = button;
            // The active colours equal those the button and price were built with; the passive
            // pair is the row's other look.
            ui.activeButtonColor = Theme.Green;
            ui.passiveButtonColor = Theme.PanelBorder;
            ui.activeTextColor = Theme.Text;
            ui.passiveTextColor = Theme.TextMuted;
            return row;
        });
    }
}
