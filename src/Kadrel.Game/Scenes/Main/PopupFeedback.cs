/*
 * Builds a popup of three stacked pages, of which only the question is active at first. Every
 * button, the frame's close button included, is bound to a method of the FeedbackPopup on the
 * root, which decides what happens next. Page creates the common icon, title and message of a
 * page, and Answer adds one of its two buttons.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.UI;
using Kadrel.Game.UI.Popups;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The feedback popup, built anew each time: the question page first, then the page that invites
/// a store rating or the one that invites feedback. The close button is "not now".
/// </summary>
public static class PopupFeedback
{
    public const string Name = "FeedbackPopup";
    public static readonly Vector2 Size = new(920, 820);

    public static Template Template(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The frame gets no parent here, so whoever creates the popup from the template has to
        // place it in the scene.
        return new Template(Name, () =>
        {
            var parts = PopupFrame.Build(null, Name, "RATE US", Size, Vector2.Zero, content);
            var root = parts.Root;
            var body = parts.Body;
            root.AddComponent<BasePopup>();
            // Added before the pages, because their buttons bind to its methods as they are
            // created.
            var popup = root.AddComponent<FeedbackPopup>();
            parts.Close.OnClick.AddListener(popup.OnNotNow);

            var question = Page(body, "QuestionState", content, "ui/star", "Enjoying Kadrel Clicker?", "Tell us how the range treats you.");
            Answer(question, "NoButton", false, "Not really").OnClick.AddListener(popup.OpenFeedbackPopup);
            Answer(question, "YesButton", true, "I like it!").OnClick.AddListener(popup.OpenRatePopup);

            var rate = Page(body, "RateState", content, "ui/star", "Glad you like it!", "A rating on the store helps other players find the game.");
            Answer(rate, "NotNowButton", false, "Not now").OnClick.AddListener(popup.OnNotNow);
            Answer(rate, "StoreButton", true, "Rate now").OnClick.AddListener(popup.OpenStorePage);
            // Pages fill the same area, so a second active one would be drawn over the question.
            rate.SetActive(false);

            var feedback = Page(body, "FeedbackState", content, "ui/info", "What can we do better?", "Write to us: every message is read by the team.");
            // Shares its name with the button on the rate page, so a search by name has to start
            // from the page and not from the root.
            Answer(feedback, "NotNowButton", false, "Not now").OnClick.AddListener(popup.OnNotNow);
            Answer(feedback, "ContactButton", true, "Write to us").OnClick.AddListener(popup.OpenContactPage);
            feedback.SetActive(false);
            return root;
        });
    }

    /// <summary>
    /// Starts below the popup's header, so the offsets inside count from there: icon 10 to 160,
    /// title 190 to 260, message 280 to 390.
    /// </summary>
    private static SceneObject Page(SceneObject body, string name, GameContent content, string icon, string title, string line)
    {
        var page = body.CreateChild(name);
        page.Transform.Stretch(0, PopupFrame.HeaderHeight, 0, 0);
        Picture(Node(page, "Icon", TopCenter, new Vector2(0, 10), new Vector2(150, 150)), content.Get(icon), Theme.Amber);
        Label(Node(page, "Question", TopCenter, new Vector2(0, 190), new Vector2(Size.X - 120, 70)), title, Theme.TextTitle, Theme.Text, bold: true);
        var message = Label(Node(page, "Message", TopCenter, new Vector2(0, 280), new Vector2(Size.X - 140, 110)), line, Theme.TextBody, Theme.TextMuted);
        message.Wrap = true;
        return page;
    }

    /// <summary>
    /// The primary answer is green and sits bottom right, the other is plain and sits bottom left.
    /// Returns the button so the caller can attach its listener.
    /// </summary>
    private static Button Answer(SceneObject page, string name, bool primary, string caption)
    {
        var anchor = primary ? BottomRight : BottomLeft;
        // The x offset changes sign with the side so that both point inwards. Two buttons and
        // their margins take 2 * (370 + 56) = 852 of the 920 width, leaving a gap of 68.
        var obj = Node(page, name, anchor, new Vector2(primary ? -56 : 56, -56), new Vector2(370, 130));
        return UiBuilder.Button(obj, primary ? Theme.Green : Theme.PanelLight, caption, Theme.TextBody + 2);
    }
}
