/*
 * Builds the node tree of one popup in code and connects its buttons to the components that act on
 * them. Template does no building itself: it returns a factory, and each run of that factory makes
 * a fresh tree with its own components. Inside the factory, Group lays out two blocks of content
 * over the same spot, of which only the first starts active, and ProgressBar adds a bar to the
 * second. The finished nodes are then handed to BonusPopup through its fields.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The timed bonus popup: the multiplier in large, what it does, and the watch button; while a
/// bonus runs, a bar and the time left instead. Built from a template each time it opens.
/// </summary>
public static class BonusPopupLayout
{
    public const string Name = "BonusPopup";
    /// <summary>
    /// Widths inside the popup derive from Size.X (groups 940 - 80 = 860, bar 940 - 200 = 740), but
    /// vertical offsets are fixed numbers, so a new height needs them checked by hand.
    /// </summary>
    public static readonly Vector2 Size = new(940, 1180);

    public static Template Template(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Made outside the factory, so popups built from the same template share this one notice
        // template.
        var notice = NoticeLayout.Template("BonusNotice");
        return new Template(Name, () =>
        {
            var parts = PopupFrame.Build(null, Name, "TIMED BONUS", Size, new Vector2(0, 20), content);
            var root = parts.Root;
            var body = parts.Body;

            var halo = Node(body, "Halo", TopCenter, new Vector2(0, 146), new Vector2(280, 280));
            Card(halo, Theme.AmberSoft, 140, raycast: false);
            Picture(Node(body, "Icon", TopCenter, new Vector2(0, 170), new Vector2(230, 230)), content.Get("ui/advert"));

            var before = Group(body, "beforeReward", content, "Watch a short advert to multiply the skill points you earn from taps and every second for 4 hours.");
            var beforeHint = Node(before, "Stock", TopCenter, new Vector2(0, 330), new Vector2(Size.X - 140, 50));
            Label(beforeHint, "Each advert adds 4 hours, up to 24 hours in stock", Theme.TextSmall, Theme.TextMuted);

            var after = Group(body, "afterReward", content, "Your bonus is running. Watch again to add 4 more hours, up to 24 hours in stock.");
            var active = Node(after, "Active", TopCenter, new Vector2(0, 0), new Vector2(360, 56));
            Card(active, Theme.GreenSoft, 28, raycast: false);
            LabelChild(active, "Text", "BONUS ACTIVE", Theme.TextSmall, Theme.Green, bold: true);
            var bar = ProgressBar(after);
            // Both groups occupy the same place, so one must be off or their texts would overlap;
            // a new popup therefore starts in its "before" state.
            after.SetActive(false);

            var watchObj = Node(body, "WatchButton", BottomCenter, new Vector2(0, -60), new Vector2(600, 150));
            UiBuilder.Button(watchObj, Theme.Green);
            var play = Node(watchObj, "Icon", MiddleLeft, new Vector2(40, 0), new Vector2(96, 96));
            Picture(play, content.Get("ui/advert"));
            var watchText = Node(watchObj, "Text", MiddleLeft, new Vector2(150, 0), new Vector2(420, 90));
            Label(watchText, BonusPopup.WatchCaption, Theme.TextTitle, Theme.Text, TextAlign.Left, bold: true).Shadow = true;

            var basePopup = root.AddComponent<BasePopup>();
            parts.Close.OnClick.AddListener(basePopup.onClose);
            var popup = root.AddComponent<BonusPopup>();
            popup.notifAnim = notice;
            popup.beforeReward = before;
            popup.afterReward = after;
            popup.progressBar = bar;
            // The lookup relies on UiBuilder.Button having put a Button on watchObj above; without
            // it the factory would throw here.
            watchObj.GetComponent<Button>()!.OnClick.AddListener(popup.ShowAd);
            return root;
        });
    }

    /// <summary>One of the two content groups: the multiplier, the cash mark and a line of text.</summary>
    private static SceneObject Group(SceneObject body, string name, GameContent content, string text)
    {
        var group = Node(body, name, TopCenter, new Vector2(0, 460), new Vector2(Size.X - 80, 420));
        var multiplier = Node(group, "multiplierText", TopCenter, new Vector2(0, 56), new Vector2(400, 110));
        Label(multiplier, "x 2", Theme.TextHuge + 24, Theme.Amber, bold: true).Shadow = true;
        var cash = Node(group, "cash", TopCenter, new Vector2(170, 80), new Vector2(72, 72));
        // Only the picture is disabled; its node stays active, so showing it takes enabling the
        // component.
        Picture(cash, content.Get("ui/cash")).Enabled = false;
        // The text ends at 190 + 130 = 320, which leaves the row at 330 free for what the caller
        // adds: the stock hint in one group, the bar in the other.
        var desc = Node(group, "Desc", TopCenter, new Vector2(0, 190), new Vector2(Size.X - 160, 130));
        Paragraph(desc, text, Theme.TextBody, Theme.Text);
        return group;
    }

    /// <summary>The bar of bonus time left (full at twelve hours), with the time written over it.</summary>
    private static TaskProgressBar ProgressBar(SceneObject group)
    {
        var barObj = Node(group, "progressBar", TopCenter, new Vector2(0, 330), new Vector2(Size.X - 200, 64));
        Card(barObj, Theme.BarTrack, 32, raycast: false);
        var fill = Fill(barObj, "Fill");
        Card(fill, Theme.Green, 32, raycast: false);
        var slider = barObj.AddComponent<Slider>();
        slider.Fill = fill;
        var text = LabelChild(barObj, "Text", string.Empty, Theme.TextBody, Theme.Text, bold: true);
        text.Shadow = true;
        // Neither value nor capacity is set here, so the defaults 0 / 1 draw an empty bar until
        // they are supplied. The fraction is clamped: 18 against a capacity of 12 gives 1.5 and
        // draws as full.
        var bar = barObj.AddComponent<TaskProgressBar>();
        bar.slider = slider;
        return bar;
    }
}
