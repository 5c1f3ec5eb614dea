/*
 * Adds further rows to the settings popup's button node and wires them to a SettingsExtras
 * component on that same node. Positions count from the top passed in, and the shortcut table is
 * generated from Hotkeys.Listed.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.UI;
using Kadrel.Game.UI.Popups;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The rows the settings popup adds below its page buttons: the number notation and the save
/// export side by side, the export's result line, and the list of shortcut keys. Built into the
/// buttons' parent so the licences page hides them with the buttons.
/// </summary>
public static class PopupSettingsExtras
{
    public const string KeysName = "Keys";

    private const float RowWidth = 872f;
    /// <summary>
    /// Both widths repeat those of the page buttons in PopupSettings, and the columns line up only
    /// while they agree: 872 - 422 puts the second one at 450.
    /// </summary>
    private const float HalfWidth = 422f;

    public static SettingsExtras Build(SceneObject buttons, float top)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var extras = buttons.AddComponent<SettingsExtras>();

        var notation = Node(buttons, SettingsExtras.NotationButtonName, TopLeft, new Vector2(0, top), new Vector2(HalfWidth, 130));
        UiBuilder.Button(notation, Theme.PanelLight, SettingsExtras.NotationCaption(Core.NumberNotation.Shortened), Theme.TextBody).OnClick.AddListener(extras.NextNotation);
        // Fetches the label that the button builder has just made from the caption, so it must
        // follow that call.
        extras.notationText = notation.GetComponentInChildren<Kadrel.Engine.UI.TextLabel>();

        var export = Node(buttons, SettingsExtras.ExportButtonName, TopLeft, new Vector2(RowWidth - HalfWidth, top), new Vector2(HalfWidth, 130));
        UiBuilder.Button(export, Theme.PanelLight, "Export save", Theme.TextBody).OnClick.AddListener(extras.Export);

        var result = Node(buttons, SettingsExtras.ExportResultName, TopLeft, new Vector2(0, top + 140), new Vector2(RowWidth, 70));
        extras.exportResult = Label(result, string.Empty, Theme.TextSmall - 4, Theme.TextMuted);
        extras.exportResult.Wrap = true;
        // Takes up no visible space until there is a result, but its place is reserved: it spans
        // top + 140 to top + 210, and the keys start at top + 220.
        result.SetActive(false);

        var keys = Node(buttons, KeysName, TopLeft, new Vector2(0, top + 220), new Vector2(RowWidth, 230));
        Card(keys, Theme.PanelLight, 24, raycast: false);
        var title = Node(keys, "Title", TopLeft, new Vector2(28, 18), new Vector2(RowWidth - 56, 44));
        Label(title, "Keys", Theme.TextSmall, Theme.Text, Kadrel.Engine.UI.TextAlign.Left, bold: true);
        for (var i = 0; i < Hotkeys.Listed.Count; i++)
        {
            var (key, action) = Hotkeys.Listed[i];
            var column = i % 3;
            var line = i / 3;
            var entry = Node(keys, "Key" + key, TopLeft, new Vector2(28 + (column * 280), 72 + (line * 50)), new Vector2(270, 44));
            var keyCap = Node(entry, "Cap", MiddleLeft, Vector2.Zero, new Vector2(74, 40));
            Card(keyCap, Theme.BarTrack, 8, raycast: false);
            Label(keyCap, key, Theme.TextSmall - 6, Theme.Text, bold: true);
            var caption = Node(entry, "Action", MiddleLeft, new Vector2(86, 0), new Vector2(184, 44));
            Label(caption, action, Theme.TextSmall - 4, Theme.TextMuted, Kadrel.Engine.UI.TextAlign.Left);
        }

        return extras;
    }
}
