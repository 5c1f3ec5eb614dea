/*
 * Lays out the gun popup once, hidden, and hands its pieces to the components that drive it at run
 * time. Build puts the tabs and an empty grid into the frame from PopupFrame, then gives
 * GunUnlockPopup the grid, the row template, the tab colours and the tab and badge objects. A tab
 * press goes to that component with the category's type. RowTemplate supplies the factory for the
 * rows, which wires a GunUI to the parts of its row. No gun data is read here: rows start with
 * empty texts and pictures.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The gun popup: a kept popup with the five category tabs (each with its news dot) and the grid
/// of the open category's guns, one row per gun.
/// </summary>
public static class PopupGuns
{
    public const string Name = "GunUnlockPopup";
    public const float TabTop = 150f;
    public const float GridTop = 330f;
    /// <summary>
    /// The frame insets the body by 4 on each side, so the usable width is 968 - 8 = 960. An 888
    /// wide row therefore leaves 36 at either side.
    /// </summary>
    public static readonly Vector2 Size = new(968, 1740);
    public static readonly Vector2 TabSize = new(164, 150);
    public static readonly Vector2 RowSize = new(888, 250);
    public const float RowSpacing = 20f;

    public static readonly Color TabIdle = Theme.PanelLight;
    public static readonly Color TabOpen = Theme.Amber;
    public static readonly Color RowUnlocked = Theme.PanelLight;
    public static readonly Color RowLocked = new(27, 34, 53);
    public static readonly Color RowSelected = new(78, 62, 30);

    /// <summary>
    /// The order here is the order of the tabs from left to right. Type does three jobs: it names
    /// the tab object, it is the argument of the click, and it picks the popup fields in the switch
    /// of Build.
    /// </summary>
    private static readonly (string Type, string Icon, string Caption)[] Tabs =
    [
        (GunEnum.PISTOL, "categories/pistol", "Pistol"),
        (GunEnum.SMG, "categories/smg", "SMG"),
        (GunEnum.RIFLE, "categories/rifle", "Rifle"),
        (GunEnum.SNIPER, "categories/sniper", "Sniper"),
        (GunEnum.KNIFE, "categories/knife", "Knife"),
    ];

    /// <summary>The object name of a category's tab, such as "SMGTab".</summary>
    public static string TabName(string type) => type + "Tab";

    /// <summary>
    /// Returns the popup's root already switched off; PopupLayout stores it as the UI's gun popup.
    /// The overlay becomes the parent, so the popup lives as long as the scene object it hangs
    /// under.
    /// </summary>
    public static SceneObject Build(MainSceneContext ctx, SceneObject overlay)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var parts = PopupFrame.Build(overlay, Name, "GUNS", Size, Vector2.Zero, ctx.Content);
        var root = parts.Root;
        var body = parts.Body;

        // Only the width is set, the height is left at 0. TopCenter with a width of 888 lines the
        // grid up with the outer edges of the tab strip, and 330 leaves 30 below the tabs, which
        // end at 150 + 150.
        var gridObj = Node(body, "GunGrid", TopCenter, new Vector2(0, GridTop), new Vector2(RowSize.X, 0));
        var grid = gridObj.AddComponent<GridLayout>();
        grid.Columns = 1;
        grid.CellSize = RowSize;
        grid.Spacing = new Vector2(0, RowSpacing);

        // The popup's own component comes before the tabs' listeners that call it.
        var popup = root.AddComponent<GunUnlockPopup>();
        popup.gunGrid = grid;
        // RowTemplate is called once here; its factory then runs for the rows that are made from
        // the template.
        popup.gunUnlockUI = RowTemplate(ctx.Content);
        popup.gunTabColor = TabIdle;
        popup.gunTabSelectedColor = TabOpen;

        // Spreads the tabs so that the first starts and the last ends flush with the rows. With
        // five tabs the step is (888 - 164) / 4 = 181, which leaves 17 between neighbours. The
        // division needs at least two tabs.
        var step = (RowSize.X - TabSize.X) / (Tabs.Length - 1);
        for (var i = 0; i < Tabs.Length; i++)
        {
            // These variables are declared inside the loop, so the click listener below captures
            // the type of its own tab and not that of the last one.
            var (type, icon, caption) = Tabs[i];
            // The left margin is (968 - 8 - 888) / 2 = 36, where 8 is the frame's inset on both
            // sides. The tabs start at 36, 217, 398, 579 and 760, and the last ends at 924 = 36 +
            // 888.
            var tab = Node(body, TabName(type), TopLeft, new Vector2(((Size.X - 8 - RowSize.X) / 2) + (i * step), TabTop), TabSize);
            UiBuilder.Button(tab, TabIdle);
            Picture(Node(tab, "Icon", TopCenter, new Vector2(0, 14), new Vector2(120, 72)), ctx.Content.Get(icon), Theme.BarTrack);
            var captionObj = Node(tab, "Caption", BottomCenter, new Vector2(0, -12), new Vector2(TabSize.X - 8, 44));
            Label(captionObj, caption, Theme.TextSmall, Theme.BarTrack, bold: true);
            var news = Node(tab, "News", TopRight, new Vector2(12, -12), new Vector2(44, 44));
            // Y grows downwards, so pivot (1, 0) is the badge's top right corner. The offset (12,
            // -12) then lets the badge stick out 12 beyond the tab's right and top edges.
            news.Transform.Pivot = new Vector2(1, 0);
            Picture(news, ctx.Content.Get("ui/news_badge"));
            news.SetActive(false);
            tab.GetComponent<Button>()!.OnClick.AddListener(() => popup.OnTypeButtonClick(type));
            switch (type)
            {
                case GunEnum.PISTOL: popup.pistolBtn = tab; popup.pistolNotif = news; break;
                case GunEnum.SMG: popup.smgBtn = tab; popup.smgNotif = news; break;
                case GunEnum.RIFLE: popup.rifleBtn = tab; popup.rifleNotif = news; break;
                case GunEnum.SNIPER: popup.sniperBtn = tab; popup.sniperNotif = news; break;
                // The knife takes the default branch. A new entry in Tabs needs a case of its own,
                // or it would land here and replace the knife's tab and badge.
                default: popup.knifeBtn = tab; popup.knifeNotif = news; break;
            }
        }

        PopupFrame.Keep(parts);

        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// One row: the gun's picture, name and multiplier; on the right the equip button, the
    /// progress towards the unlock, or the equipped marker. The whole row is the button.
    /// </summary>
    public static Template RowTemplate(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The two icons are looked up once, when the template is made, and shared by the rows
        // through the closure.
        var check = content.Get("ui/check");
        var lockIcon = content.Get("ui/lock");
        return new Template("GunRow", () =>
        {
            var row = new SceneObject("GunRow");
            row.Transform.Place(TopLeft, Vector2.Zero, RowSize);
            // The card is kept because GunUI recolours it through the three row colours set below.
            // It takes presses, while the cards laid on top of it are made with raycast off so
            // that they do not catch the press meant for the row.
            var background = Card(row, RowUnlocked, 28);
            var button = row.AddComponent<Button>();

            var preview = Node(row, "Preview", MiddleLeft, new Vector2(20, 0), new Vector2(320, 192));
            var previewImage = Picture(preview, null);

            var titleObj = Node(row, "Title", TopLeft, new Vector2(356, 52), new Vector2(260, 60));
            var title = Label(titleObj, string.Empty, Theme.TextBody + 2, Theme.Text, TextAlign.Left, bold: true);
            var multObj = Node(row, "Multiplier", TopLeft, new Vector2(356, 126), new Vector2(260, 56));
            var multiplier = Label(multObj, string.Empty, Theme.TextBody, Theme.Amber, TextAlign.Left, bold: true);

            // Despite its name this is only a drawn card and label: it has no Button component,
            // and the click belongs to the row.
            var equip = Node(row, "EquipButton", MiddleRight, new Vector2(-24, 0), new Vector2(220, 100));
            Card(equip, Theme.Green, Theme.RadiusButton, raycast: false);
            LabelChild(equip, "Text", "Equip", Theme.TextBody, Theme.Text, bold: true).Shadow = true;

            // Sits at the same place and size as the equip button, and the progress block is
            // anchored to the same right edge. The three are alternatives, so showing two at once
            // would draw them over each other.
            var equipped = Node(row, "Equipped", MiddleRight, new Vector2(-24, 0), new Vector2(220, 100));
            Card(equipped, new Color(245, 165, 36, 40), Theme.RadiusButton, raycast: false);
            var checkObj = Node(equipped, "Icon", MiddleLeft, new Vector2(14, 0), new Vector2(52, 52));
            Picture(checkObj, check, Theme.Amber);
            var equippedText = Node(equipped, "Text", MiddleLeft, new Vector2(72, 0), new Vector2(140, 60));
            Label(equippedText, "In use", Theme.TextSmall, Theme.Amber, TextAlign.Left, bold: true);

            var progress = Node(row, "Progress", MiddleRight, new Vector2(-24, 0), new Vector2(236, 190));
            var caseImg = Node(progress, "CaseImg", TopLeft, new Vector2(16, 14), new Vector2(110, 90));
            Picture(caseImg, null);
            var lockObj = Node(progress, "Lock", TopRight, new Vector2(-10, 24), new Vector2(64, 64));
            Picture(lockObj, lockIcon, Theme.TextMuted);
            var barObj = Node(progress, "Bar", BottomLeft, new Vector2(0, -8), new Vector2(236, 64));
            Card(barObj, Theme.BarTrack, 32, raycast: false);
            var fill = Fill(barObj, "Fill");
            Card(fill, Theme.Green, 32, raycast: false);
            var slider = barObj.AddComponent<Slider>();
            slider.Fill = fill;
            // Created after the fill, so the count is drawn on top of the green bar.
            LabelChild(barObj, "Text", "0 / 0", Theme.TextSmall, Theme.Text, bold: true).Shadow = true;
            var bar = barObj.AddComponent<TaskProgressBar>();
            bar.slider = slider;

            var ui = row.AddComponent<GunUI>();
            ui.titleText = title;
            ui.gunMultiplierText = multiplier;
            ui.previewImage = previewImage;
            ui.backgroundImage = background;
            ui.equipButton = equip;
            ui.progressButton = progress;
            ui.activeStatusObject = equipped;
            ui.gunUIButton = button;
            ui.gunSelectedUIColor = RowSelected;
            ui.gunLockedUIColor = RowLocked;
            ui.gunUnlockedUIColor = RowUnlocked;
            // A fresh row shows the equip button only, until GunUI is told which gun it stands for
            // and which state applies.
            equipped.SetActive(false);
            progress.SetActive(false);
            return row;
        });
    }
}
