/*
 * Builds the two scene object trees that stand in for adverts, a full-screen break and a banner
 * strip, entirely in code. Both builders are static and keep nothing between calls: each call
 * makes a new root, hangs the parts under it and hands it to the caller. The break also gets an
 * IntermissionOverlay, which receives the bar, the countdown label, the skip button and the
 * ready-made texts. From then on that component runs the countdown and reports the outcome through
 * its Ended event. The banner gets no such component, so its line stays as it was built.
 */
using System.Globalization;
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Progression;

/// <summary>One in-house promotion shown during an advert break.</summary>
public sealed record Promotion(string Picture, string Title, string Body);

/// <summary>
/// The look of the advert stand-in: the full-screen break with its countdown and skip button, and
/// the slim banner strip. What they promote is the game itself.
/// </summary>
public static class IntermissionLayout
{
    public const string RootName = "Intermission";
    public const int IntermissionSortOrder = 1000;
    public const string BannerName = "AdBanner";
    /// <summary>
    /// Kept below IntermissionSortOrder, so the strip and the break have a fixed order when both
    /// exist.
    /// </summary>
    public const int BannerSortOrder = 900;
    public const float BannerHeight = 116f;

    /// <summary>
    /// The first value of each entry is a content key that Intermission passes to content.Get, so
    /// it has to name an existing picture.
    /// </summary>
    public static readonly IReadOnlyList<Promotion> Promotions =
    [
        new("guns/gun5", "GOLD FILIGREE FINISH", "Every category ends on its showiest finish. Collect crates to unlock them all."),
        new("cases/case7", "GOLD CRATES", "Rare, shiny and worth every tap. Keep an eye on the range."),
        new("ui/practice", "PRACTICE RANGE", "Three quick games between shifts, one big skill point reward."),
        new("ranks/rank18", "CLIMB THE RANKS", "Every rank pays a reward that raises your income for good."),
        new("guns/gun21", "FASTER HANDS", "Tap faster to bring heavier guns into your hands."),
    ];

    /// <summary>
    /// The crate line repeats a rule held in CaseManager, which starts dropping once currentRank is
    /// above 1; change the two together.
    /// </summary>
    public static readonly IReadOnlyList<string> BannerLines =
    [
        "Tap, rank up, repeat.",
        "Crates drop from rank 2 on.",
        "Four hours of bonus for every break you watch.",
        "The practice range pays in skill points.",
    ];

    /// <summary>Builds a dormant break for <paramref name="promotion"/> lasting <paramref name="seconds"/>.</summary>
    public static SceneObject Intermission(GameContent content, Promotion promotion, float seconds, bool rewarded)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(promotion);
        var root = new SceneObject(RootName) { SortOrder = IntermissionSortOrder };
        root.Transform.Stretch();

        // The backdrop takes every press, so nothing behind the break can be tapped, and covers
        // the game wholly, as an advert does: a popup's bright button would show through a dim.
        Card(Fill(root, "Dim"), new Color(8, 11, 22), 0, raycast: true);

        var tag = Node(root, "Tag", TopLeft, new Vector2(48, 56), new Vector2(300, 80));
        Card(tag, Theme.PanelLight, 40, raycast: false);
        LabelChild(tag, "Text", "AD BREAK", Theme.TextSmall, Theme.TextMuted, bold: true);

        var skipObj = Node(root, "SkipButton", TopRight, new Vector2(-48, 56), new Vector2(240, 88));
        // No listener is added here; the overlay hooks its Skip method to this button in its
        // Start.
        var skip = UiBuilder.Button(skipObj, Theme.PanelLight, "Skip", Theme.TextBody);

        var card = Node(root, "Card", Center, new Vector2(0, -80), new Vector2(920, 1040));
        Card(card, Theme.Panel, 44, raycast: false);
        // Larger than the picture and sharing its centre, so it shows as a rim around it: (760 -
        // 640) / 2 = 60 at the sides, (480 - 440) / 2 = 20 above and below.
        var glow = Node(card, "Glow", TopCenter, new Vector2(0, 60), new Vector2(760, 480));
        Card(glow, Theme.PanelLight, 240, raycast: false);
        Picture(Node(card, "Picture", TopCenter, new Vector2(0, 80), new Vector2(640, 440)), content.Get(promotion.Picture));
        var title = Node(card, "Title", TopCenter, new Vector2(0, 600), new Vector2(840, 80));
        Label(title, promotion.Title, Theme.TextTitle, Theme.Amber, bold: true).Shadow = true;
        var body = Node(card, "Body", TopCenter, new Vector2(0, 700), new Vector2(780, 200));
        Paragraph(body, promotion.Body, Theme.TextBody, Theme.Text);
        var brand = Node(card, "Brand", BottomCenter, new Vector2(0, -40), new Vector2(840, 50));
        Label(brand, "A message from the Kadrel range", Theme.TextSmall, Theme.TextMuted);

        var barObj = Node(root, "Progress", BottomCenter, new Vector2(0, -300), new Vector2(920, 28));
        Card(barObj, Theme.BarTrack, 14, raycast: false);
        var fill = Fill(barObj, "Fill");
        Card(fill, rewarded ? Theme.Amber : Theme.TextMuted, 14, raycast: false);
        var slider = barObj.AddComponent<Slider>();
        slider.Fill = fill;

        var countdownObj = Node(root, "Countdown", BottomCenter, new Vector2(0, -196), new Vector2(920, 72));
        // Left empty because the overlay's first Refresh, called from its Start, writes the
        // opening text.
        var countdown = Label(countdownObj, string.Empty, Theme.TextLarge - 8, Theme.Text, bold: true);

        // Only a rewarded break has something to lose, since skipping ends it as
        // ShowResult.Skipped instead of Finished.
        if (rewarded)
        {
            var hint = Node(root, "Hint", BottomCenter, new Vector2(0, -132), new Vector2(920, 50));
            Label(hint, "Skip now and the reward is lost", Theme.TextSmall, Theme.TextMuted);
        }

        var overlay = root.AddComponent<IntermissionOverlay>();
        // Both times must start equal: the overlay shows 1 - remaining / duration, so the bar
        // begins at 0, and with 6 of 8 seconds left it stands at 0.25. Left unset, they would keep
        // the overlay's default of 5.
        overlay.duration = seconds;
        overlay.remaining = seconds;
        overlay.progress = slider;
        overlay.countdownText = countdown;
        overlay.skipButton = skip;
        overlay.countdownTexts = CountdownTexts(seconds, rewarded);
        return root;
    }

    /// <summary>Builds a dormant banner strip with one of the banner lines.</summary>
    public static SceneObject Banner(GameContent content, string line, BannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(content);
        var root = new SceneObject(BannerName) { SortOrder = BannerSortOrder };
        Place(root, position);
        // Takes presses, so a tap on the strip doesn't reach the game behind it.
        Card(root, new Color(12, 16, 30, 246), 0, raycast: true);
        // The thin line sits on the side facing the game: the lower side of a top banner, the
        // upper side of a bottom one.
        var edge = Node(root, "Edge", position == BannerPosition.TopCenter ? BottomCenter : TopCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth, 3));
        Card(edge, Theme.PanelBorder, 0, raycast: false);

        var tag = Node(root, "Tag", MiddleLeft, new Vector2(28, 0), new Vector2(76, 48));
        Card(tag, Theme.Amber, 12, raycast: false);
        LabelChild(tag, "Text", "AD", 28, Theme.Background, bold: true);

        var icon = Node(root, "Icon", MiddleLeft, new Vector2(124, 0), new Vector2(72, 72));
        Picture(icon, content.Get("ui/sp"));

        var brand = Node(root, "Brand", MiddleLeft, new Vector2(214, -20), new Vector2(820, 40));
        Label(brand, "KADREL CLICKER", 28, Theme.Amber, TextAlign.Left, bold: true);
        var text = Node(root, "Text", MiddleLeft, new Vector2(214, 20), new Vector2(820, 40));
        Label(text, line, 28, Theme.Text, TextAlign.Left);
        return root;
    }

    /// <summary>
    /// Any position other than TopCenter ends up at the bottom.
    /// </summary>
    private static void Place(SceneObject root, BannerPosition position)
    {
        if (position == BannerPosition.TopCenter)
        {
            root.Transform.Place(TopCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth, BannerHeight));
        }
        else
        {
            root.Transform.Place(BottomCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth, BannerHeight));
        }
    }

    /// <summary>
    /// Makes one text per whole second left, indexed by that number, because the overlay looks them
    /// up with its rounded-up remaining time.
    /// </summary>
    private static string[] CountdownTexts(float seconds, bool rewarded)
    {
        // The extra entry is for 0: 4.2 seconds round up to 5, giving six texts for 5 down to 0.
        var count = (int)MathF.Ceiling(seconds) + 1;
        var texts = new string[count];
        for (var s = 0; s < count; s++)
        {
            var n = s.ToString(CultureInfo.InvariantCulture);
            // Entry 0 is the closing message; with a reward, entry 3 reads "Reward in 3 s".
            texts[s] = rewarded
                ? s == 0 ? "Reward earned!" : "Reward in " + n + " s"
                : s == 0 ? "Back to the game" : "Back to the game in " + n + " s";
        }

        return texts;
    }
}
