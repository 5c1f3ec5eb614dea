/*
 * Prepares the practice menu and the practice bonus popup and connects them to the main screen.
 * Build only stores templates on the practice object and the UI, and hooks the practice button;
 * the popup objects come into being when a template's factory runs. Each factory starts from
 * PopupFrame with no parent, so its root is free-standing, and adds the components that drive it.
 * GameCard is the shared builder for the menu's cards and returns the best score label that
 * PracticeMenu keeps.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.MiniGames;
using Kadrel.Game.Progression;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The practice corner of the main screen: the practice button opens the practice menu (a card
/// per game with its picture, best score and play button), and the practice bonus popup that
/// offers what the games earned on return. Both are templates, built anew each time they open.
/// </summary>
public static class PracticeLayout
{
    public const string MenuName = "PracticeMenu";
    public const string BonusName = "PracticeBonusPopup";
    public const string PracticeButtonPath = "TaskMenu/PracticeButton";
    /// <summary>
    /// The height follows from the three cards: they start at 180, 580 and 980, and the last ends
    /// at 1350 in a body of 1392. A fourth card would need 400 more.
    /// </summary>
    public static readonly Vector2 MenuSize = new(960, 1400);
    public static readonly Vector2 BonusSize = new(920, 960);
    /// <summary>
    /// Shared by the card builder and the menu's vertical steps, so a change of height moves the
    /// lower cards too.
    /// </summary>
    private static readonly Vector2 CardSize = new(880, 370);

    public static void Build(MainSceneContext ctx, SceneObject bottomUI)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(bottomUI);
        var practice = ctx.Practice;
        practice.overlayUI = ctx.Overlay;
        practice.spUI = FlyInTemplates.Skill(ctx.Content);
        practice.practiceBonusPopup = BonusTemplate(ctx.Content);
        ctx.UI.practicePopup = MenuTemplate(ctx.Content);
        // The button must already exist under bottomUI when this runs. If the path or the
        // component is missing, the null-conditional chain skips the listener without an error,
        // and the menu cannot be opened from that button.
        bottomUI.FindChild(PracticeButtonPath)?.GetComponent<Button>()?.OnClick.AddListener(ctx.UI.OpenPracticeMenu);
    }

    public static Template MenuTemplate(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(MenuName, () =>
        {
            // The null parent makes the frame create a root of its own, as a template needs. The
            // content is captured, so sprites are looked up each time the menu is built.
            var parts = PopupFrame.Build(null, MenuName, "PRACTICE RANGE", MenuSize, new Vector2(0, -30), content);
            var root = parts.Root;
            var body = parts.Body;
            var sub = Node(body, "Subtitle", TopLeft, new Vector2(48, 112), new Vector2(MenuSize.X - 96, 44));
            Label(sub, "Short games that pay skill points", Theme.TextSmall, Theme.TextMuted, TextAlign.Left);

            var basePopup = root.AddComponent<BasePopup>();
            // A popup built anew for each opening closes through BasePopup, in place of the
            // CachedPopup that PopupFrame.Keep adds to kept ones.
            parts.Close.OnClick.AddListener(basePopup.onClose);
            // Created before the cards, because its start methods are passed to them as the play
            // actions and must belong to this very instance.
            var menu = root.AddComponent<PracticeMenu>();
            // 140 + 40 = 180, which clears the subtitle ending at 112 + 44 = 156.
            var top = PopupFrame.HeaderHeight + 40;
            menu.flappyBestText = GameCard(body, content, "Flappy", "Flappy Grenade", "Fly the grenade through the gaps", "minigames/flappy_card", top, menu.StartFlappyGrenade);
            menu.reflexBestText = GameCard(body, content, "Reflex", "Reflex Training", "Hit the target the moment it turns blue", "minigames/reflex_card", top + CardSize.Y + 30, menu.StartReflex);
            // The third card sits two steps down, each a card height plus a gap of 30: 180 + 2 *
            // 400 = 980.
            menu.quickShootBestText = GameCard(body, content, "QuickShoot", "Quick Shoot", "Shoot the targets before they vanish", "minigames/quickshoot_card", top + (2 * (CardSize.Y + 30)), menu.StartQuickShoot);
            return root;
        });
    }

    /// <summary>
    /// Lays out the offer and leaves the description empty and the reward at "0". No listener or
    /// reference is handed to PracticeBonusPopup here, so check that class before renaming any of
    /// the nodes below.
    /// </summary>
    public static Template BonusTemplate(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(BonusName, () =>
        {
            var parts = PopupFrame.Build(null, BonusName, "PRACTICE BONUS", BonusSize, new Vector2(0, -40), content);
            var root = parts.Root;
            var body = parts.Body;

            // The offer is answered with its two buttons; a close button would be a third way out.
            parts.Close.SceneObject.SetActive(false);

            // The centred blocks run down from 150 to the hint's end at 650. The two buttons hang
            // from the bottom edge with their tops at 952 - 56 - 140 = 756, so about 100 is free
            // between them.
            Picture(Node(body, "Icon", TopCenter, new Vector2(0, 150), new Vector2(170, 170)), content.Get("ui/practice"));
            var descObj = Node(body, "Desc", TopCenter, new Vector2(0, 350), new Vector2(BonusSize.X - 120, 70));
            Label(descObj, string.Empty, Theme.TextBody + 4, Theme.Text, bold: true);

            var rewardRow = Node(body, "RewardRow", TopCenter, new Vector2(0, 440), new Vector2(560, 130));
            // Radius 65 is half the row's height of 130, which rounds its ends fully.
            Card(rewardRow, Theme.AmberSoft, 65, raycast: false);
            var icon = Node(rewardRow, "Icon", MiddleLeft, new Vector2(30, 0), new Vector2(96, 96));
            Picture(icon, content.Get("ui/sp"));
            var rewardObj = Node(rewardRow, "Reward", MiddleLeft, new Vector2(146, 0), new Vector2(380, 110));
            Label(rewardObj, "0", Theme.TextHuge, Theme.Amber, TextAlign.Left, bold: true).Shadow = true;

            var hintObj = Node(body, "Hint", TopCenter, new Vector2(0, 600), new Vector2(BonusSize.X - 120, 50));
            Label(hintObj, PracticeBonusPopup.AdvertHint, Theme.TextSmall, Theme.TextMuted);

            var noObj = Node(body, "NoButton", BottomLeft, new Vector2(56, -56), new Vector2(360, 140));
            UiBuilder.Button(noObj, Theme.PanelLight, "Collect", Theme.TextBody + 4);

            var yesObj = Node(body, "YesButton", BottomRight, new Vector2(-56, -56), new Vector2(360, 140));
            // No caption is given, because the advert icon and the text share the button: the text
            // starts at 118, past the icon's end at 110, and stops at 338 of 360.
            UiBuilder.Button(yesObj, Theme.Green);
            var advert = Node(yesObj, "Icon", MiddleLeft, new Vector2(26, 0), new Vector2(84, 84));
            Picture(advert, content.Get("ui/advert"));
            var yesText = Node(yesObj, "Text", MiddleLeft, new Vector2(118, 0), new Vector2(220, 80));
            Label(yesText, "Watch x2", Theme.TextBody + 4, Theme.Text, TextAlign.Left, bold: true).Shadow = true;

            // Both components go on after the children, so the whole layout exists by the time
            // they are added.
            root.AddComponent<BasePopup>();
            root.AddComponent<PracticeBonusPopup>();
            return root;
        });
    }

    /// <summary>One game's card: picture, title, one line about it, the best score and its play button.</summary>
    private static TextLabel GameCard(SceneObject body, GameContent content, string name, string title, string line, string picture, float y, Action play)
    {
        // The name is a prefix for the nodes: "Flappy" gives "FlappyCard" and "FlappyButton". The
        // offset y is the card's top edge, measured from the top of the body.
        var card = Node(body, name + "Card", TopCenter, new Vector2(0, y), CardSize);
        Card(card, Theme.PanelLight, Theme.RadiusCard, raycast: false);

        // 310 in a card of 370 leaves 30 above and below. The picture ends at 28 + 310 = 338, and
        // the texts start 30 further on, at 368.
        var frame = Node(card, "Picture", MiddleLeft, new Vector2(28, 0), new Vector2(310, 310));
        Card(frame, Theme.Background, 24, raycast: false);
        Picture(Fill(frame, "Image"), content.Get(picture));

        // 396 is the left offset 368 plus a right margin of 28, so the title is 484 wide and
        // follows the card's width.
        var titleObj = Node(card, "Title", TopLeft, new Vector2(368, 36), new Vector2(CardSize.X - 396, 64));
        Label(titleObj, title, Theme.TextTitle, Theme.Text, TextAlign.Left, bold: true).Shadow = true;
        var lineObj = Node(card, "Line", TopLeft, new Vector2(368, 104), new Vector2(CardSize.X - 396, 84));
        Paragraph(lineObj, line, Theme.TextSmall, Theme.TextMuted, TextAlign.Left);

        // Shares the bottom of the card with the play button: the label ends at 368 + 230 = 598
        // and the button begins at 880 - 28 - 230 = 622. Widening either by more than 24 makes
        // them overlap.
        var bestObj = Node(card, "BestText", BottomLeft, new Vector2(368, -52), new Vector2(230, 60));
        var best = Label(bestObj, string.Empty, Theme.TextSmall, Theme.Amber, TextAlign.Left, bold: true);

        var playObj = Node(card, name + "Button", BottomRight, new Vector2(-28, -32), new Vector2(230, 110));
        UiBuilder.Button(playObj, Theme.Green, "PLAY", Theme.TextTitle).OnClick.AddListener(play);
        // Returned empty; the caller stores it on PracticeMenu, as the score is not known to the
        // layout.
        return best;
    }
}
