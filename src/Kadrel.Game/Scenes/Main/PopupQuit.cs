/*
 * Supplies the template of the quit question. When the template is used, its factory builds a
 * parentless frame, adds BasePopup and QuitGamePopup to the root and lays out the two answers,
 * with both "No" and the close button wired to BasePopup's onClose.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.UI;
using Kadrel.Game.UI.Popups;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>"Leave the game?" with "YesButton" and "NoButton", built anew each time; the close button is "no".</summary>
public static class PopupQuit
{
    public const string Name = "QuitGamePopup";
    public const string Question = "Leave the game?";
    public static readonly Vector2 Size = new(880, 640);

    public static Template Template(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(Name, () =>
        {
            var parts = PopupFrame.Build(null, Name, "QUIT", Size, Vector2.Zero, content);
            var root = parts.Root;
            var body = parts.Body;
            // Needed before the listeners below, which are bound to this instance.
            var basePopup = root.AddComponent<BasePopup>();
            root.AddComponent<QuitGamePopup>();
            parts.Close.OnClick.AddListener(basePopup.onClose);

            Label(Node(body, "Question", TopCenter, new Vector2(0, 190), new Vector2(Size.X - 120, 80)), Question, Theme.TextLarge, Theme.Text, bold: true);
            Label(Node(body, "Message", TopCenter, new Vector2(0, 290), new Vector2(Size.X - 120, 50)), "Your progress is saved.", Theme.TextBody, Theme.TextMuted);

            // Both button names come from QuitGamePopup, so layout and component share one
            // spelling.
            var no = Node(body, QuitGamePopup.NoButtonName, BottomLeft, new Vector2(56, -56), new Vector2(360, 130));
            UiBuilder.Button(no, Theme.PanelLight, "No", Theme.TextBody + 4).OnClick.AddListener(basePopup.onClose);
            var yes = Node(body, QuitGamePopup.YesButtonName, BottomRight, new Vector2(-56, -56), new Vector2(360, 130));
            // Unlike "No", this button gets no listener here; only its name ties it to
            // QuitGamePopup.
            UiBuilder.Button(yes, Theme.Red, "Yes", Theme.TextBody + 4);
            return root;
        });
    }
}
