using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;
using Kadrel.Game.UI.Popups;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The settings popup, kept in the scene: the two switches ("SettingsParent"), the six buttons
/// ("ButtonParent"), the footer with the version, and the licences page ("Licenses") that takes
/// their place until its back button or the close button.
/// </summary>
public static class PopupSettings
{
    public const string Name = "SettingsPopup";
    public const string CopyrightText = "© 2026 Kadrel Games";
    public static readonly Vector2 Size = new(968, 1590);
    /// <summary>
    /// Shared width of the switch rows, the button grid and the footer. Centred in the 968 wide
    /// popup, 872 leaves 48 at each side.
    /// </summary>
    private const float RowWidth = 872f;

    public static SceneObject Build(MainSceneContext ctx, SceneObject overlay)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var content = ctx.Content;
        var parts = PopupFrame.Build(overlay, Name, "SETTINGS", Size, Vector2.Zero, content);
        var root = parts.Root;
        var body = parts.Body;
        var popup = root.AddComponent<SettingsPopup>();

        // Two rows of 130 at offsets 0 and 150 end at 280, inside the 290 block, which itself ends
        // at 466, clear of the buttons that start at 520.
        var switches = Node(body, SettingsPopup.SettingsParentName, TopCenter, new Vector2(0, 176), new Vector2(RowWidth, 290));
        popup.soundToggle = SwitchRow(switches, "Sound", 0, "Sound effects", content.Get("ui/sound_on"));
        popup.musicToggle = SwitchRow(switches, "Music", 150, "Music", content.Get("ui/music_on"));

        // The height holds three grid rows with two gaps: 3 * 130 + 2 * 26 = 442. Adding a row to
        // the grid means growing this.
        var buttons = Node(body, SettingsPopup.ButtonParentName, TopCenter, new Vector2(0, 520), new Vector2(RowWidth, 442));
        PageButton(buttons, "StoreButton", 0, "Store page").OnClick.AddListener(popup.OpenStorePage);
        PageButton(buttons, "MoreGamesButton", 1, "More games").OnClick.AddListener(popup.OpenContactPage);
        PageButton(buttons, "SocialButton", 2, "Community").OnClick.AddListener(popup.OpenSocialPage);
        PageButton(buttons, "PrivacyButton", 3, "Privacy policy").OnClick.AddListener(popup.OpenPrivacyPolicy);
        var rate = PageButton(buttons, "RateButton", 4, "Rate us");
        var licensesButton = PageButton(buttons, "LicensesButton", 5, "Licences");
        licensesButton.OnClick.AddListener(popup.ShowLicenses);
        // The title belongs to the frame and is not handed to SettingsPopup, so its text is
        // switched here, beside ShowLicenses.
        licensesButton.OnClick.AddListener(() => parts.Title.Text = "LICENCES");
        // 468 is the grid height 442 plus one gap of 26, so the extras start where a fourth row of
        // buttons would.
        PopupSettingsExtras.Build(buttons, 468);

        var footer = Node(body, "Copyright", BottomCenter, new Vector2(0, -40), new Vector2(RowWidth, 80));
        popup.copyright = Label(footer, CopyrightText, Theme.TextSmall - 2, Theme.TextMuted);
        popup.copyright.Wrap = true;

        var licenses = LicensesPage(body);

        // Closing from the licences page leaves the main page ready for the next opening.
        void BackToMain()
        {
            // Undoes everything the licences page changes, title included. Running it while the
            // main page already shows only sets the same values again, so the close and rate
            // buttons can call it unconditionally.
            parts.Title.Text = "SETTINGS";
            licenses.SetActive(false);
            switches.SetActive(true);
            buttons.SetActive(true);
        }

        // The null-forgiving lookups rely on LicensesPage naming its back button with this same
        // constant and giving it a Button. If either changes, building the scene throws here.
        licenses.FindChild(SettingsPopup.LicensesBackName)!.GetComponent<Button>()!.OnClick.AddListener(BackToMain);
        // Registered before Keep adds onClose to the same button, so the reset is in the list
        // ahead of the closing.
        parts.Close.OnClick.AddListener(BackToMain);
        var cached = PopupFrame.Keep(parts);

        // "Rate us" hands over to the feedback popup: it is queued first, so it opens as this
        // one closes and the menus never slide in between.
        rate.OnClick.AddListener(() =>
        {
            ctx.UI.OpenRatePopup();
            BackToMain();
            cached.onClose();
        });

        // Hidden only after all children and listeners are in place. The root stays in the scene,
        // so this wiring is done once and serves every opening.
        root.SetActive(false);
        return root;
    }

    /// <summary>A row with an icon, a caption and an on/off switch at the right; the switch is named "<paramref name="name"/>Toggle".</summary>
    private static Toggle SwitchRow(SceneObject parent, string name, float y, string caption, Sprite? icon)
    {
        // The offset y is measured down from the top of the parent block; the caller keeps rows
        // apart, here 150 for a height of 130.
        var row = Node(parent, name + "Row", TopLeft, new Vector2(0, y), new Vector2(RowWidth, 130));
        Card(row, Theme.PanelLight, 24, raycast: false);
        var iconObj = Node(row, "Icon", MiddleLeft, new Vector2(28, 0), new Vector2(72, 72));
        Picture(iconObj, icon);
        var label = Node(row, "Caption", MiddleLeft, new Vector2(128, 0), new Vector2(480, 60));
        Label(label, caption, Theme.TextBody + 2, Theme.Text, TextAlign.Left, bold: true);

        var obj = Node(row, name + "Toggle", MiddleRight, new Vector2(-28, 0), new Vector2(168, 84));
        // An invisible card that takes the presses for the whole switch, since the On and Off
        // pictures above it are excluded from raycasts. Its radius 42 is half the height 84, which
        // gives the pill shape.
        Card(obj, Color.Clear, 42);
        var on = Fill(obj, "On");
        Card(on, Theme.Green, 42, raycast: false);
        Card(Node(on, "Knob", MiddleRight, new Vector2(-8, 0), new Vector2(68, 68)), Theme.Text, 34, raycast: false);
        var off = Fill(obj, "Off");
        Card(off, Theme.BarTrack, 42, raycast: false);
        Card(Node(off, "Knob", MiddleLeft, new Vector2(8, 0), new Vector2(68, 68)), Theme.TextMuted, 34, raycast: false);
        var toggle = obj.AddComponent<Toggle>();
        // Both looks exist at the same time and the Toggle is given each of them. Their knobs sit
        // at opposite ends, 8 from the edge, which matches the (84 - 68) / 2 left above and below.
        toggle.Checkmark = on;
        toggle.OffMark = off;
        return toggle;
    }

    /// <summary>Button <paramref name="index"/> of the two-column grid.</summary>
    private static Button PageButton(SceneObject parent, string name, int index, string caption)
    {
        const float width = 422f;
        const float height = 130f;
        // Even indexes go left and odd ones right, at 872 - 422 = 450, leaving a gap of 28 between
        // the columns.
        var x = index % 2 == 0 ? 0f : RowWidth - width;
        // The integer division comes first and gives the row: index 5 is 5 / 2 = 2, so y = 2 * 156
        // = 312 and the button ends at 442.
        var y = index / 2 * (height + 26f);
        var obj = Node(parent, name, TopLeft, new Vector2(x, y), new Vector2(width, height));
        return UiBuilder.Button(obj, Theme.PanelLight, caption, Theme.TextBody);
    }

    private static SceneObject LicensesPage(SceneObject body)
    {
        var page = body.CreateChild(SettingsPopup.LicensesName);
        // Starts below the header, so the frame's title and close button stay visible and usable
        // while the page shows.
        page.Transform.Stretch(0, PopupFrame.HeaderHeight, 0, 0);

        var back = Node(page, SettingsPopup.LicensesBackName, TopLeft, new Vector2(48, 20), new Vector2(220, 80));
        UiBuilder.Button(back, Theme.PanelLight, "← Back", Theme.TextSmall);
        var caption = Node(page, "Caption", TopLeft, new Vector2(292, 20), new Vector2(620, 80));
        Label(caption, "Open-source software in this game", Theme.TextSmall, Theme.Text, TextAlign.Left, bold: true);

        var listObj = page.CreateChild("LicenseList");
        listObj.Transform.Stretch(40, 120, 40, 36);
        Card(listObj, new Color(24, 31, 50), 20);
        var list = listObj.AddComponent<RecyclingList>();
        list.RowHeight = 38;
        list.Spacing = 0;
        list.Padding = 18;
        // The list calls this to make a row object. The label starts empty, and its height equals
        // RowHeight with no spacing, so the lines read as continuous text.
        list.RowTemplate = new Template("LicenseLine", () =>
        {
            var row = new SceneObject("LicenseLine");
            var text = Node(row, "Text", MiddleLeft, new Vector2(20, 0), new Vector2(LicensesView.LineWidth, 38));
            var label = Label(text, string.Empty, LicensesView.TextSize, Theme.TextMuted, TextAlign.Left);
            // Keeps a long licence line at the same text size as its neighbours.
            label.ShrinkToFit = false;
            return row;
        });
        var view = page.AddComponent<LicensesView>();
        view.list = list;
        // The two refer to each other: the view holds the list, and the list takes its rows from
        // the view.
        list.Source = view;
        page.SetActive(false);
        return page;
    }
}
