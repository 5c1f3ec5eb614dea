/*
 * Lays out a blank import dialog for other code to complete. Both labels start empty and no click
 * listeners are attached here; the public names identify the two buttons in the built tree. The
 * factory creates new objects on each run, so text written into one popup does not carry over to
 * the next.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The popup a save file dropped onto the window opens: what the file holds and "Import" or
/// "Cancel", or, for a file that cannot be used, why and "OK". Built from a template each time.
/// </summary>
public static class ImportPopupLayout
{
    public const string Name = "ImportPopup";
    public const string ImportButtonName = "ImportButton";
    public const string CancelButtonName = "CancelButton";
    public static readonly Vector2 Size = new(920, 980);

    public static Template Template(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(Name, () =>
        {
            var parts = PopupFrame.Build(null, Name, "IMPORT SAVE", Size, Vector2.Zero, content);
            var body = parts.Body;

            // The message ends at 190 + 130 = 320 and the details start at 330, so a message box
            // more than 10 taller would overlap them.
            var messageObj = Node(body, "Message", TopCenter, new Vector2(0, 190), new Vector2(Size.X - 120, 130));
            var message = Label(messageObj, string.Empty, Theme.TextBody + 2, Theme.Text, bold: true);
            message.Wrap = true;
            message.LineSpacing = 1.25f;

            var detailsObj = Node(body, "Details", TopCenter, new Vector2(0, 330), new Vector2(Size.X - 120, 300));
            var details = Label(detailsObj, string.Empty, Theme.TextSmall, Theme.TextMuted);
            details.Wrap = true;
            details.LineSpacing = 1.35f;

            // Two buttons of 360 and two margins of 56 take 832 of the 920 width, leaving 88
            // between them if the body is as wide as the frame.
            var cancelObj = Node(body, CancelButtonName, BottomLeft, new Vector2(56, -56), new Vector2(360, 140));
            UiBuilder.Button(cancelObj, Theme.PanelLight, "Cancel", Theme.TextBody + 4);

            var importObj = Node(body, ImportButtonName, BottomRight, new Vector2(-56, -56), new Vector2(360, 140));
            UiBuilder.Button(importObj, Theme.Green, "Import", Theme.TextBody + 4);

            parts.Root.AddComponent<BasePopup>();
            return parts.Root;
        });
    }
}
