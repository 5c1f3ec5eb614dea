/*
 * Builds the scene trees of the games service in code: one method makes the full-screen screen,
 * another the sign-in toast, and neither adds its tree to an engine, which is left to the caller.
 * The screen method attaches a GamesServiceScreen component first, then has one helper per page
 * build its nodes and store the labels, icons and cards that change later in that component's
 * fields. Texts made here are placeholders, and button presses go straight to the component's
 * methods. Positions are fixed numbers in canvas units with y growing downwards, so a negative y
 * at a bottom anchor moves a node up.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Platform.GamesService;

/// <summary>
/// The look of the local games service: its full-screen screen of leaderboards and achievements,
/// and its sign-in toast. Both sit above the game's own popups.
/// </summary>
public static class GamesServiceLayout
{
    public const string ScreenName = "GamesServiceScreen";
    public const string ToastName = "GamesServiceToast";
    public const int ScreenSortOrder = 150;
    /// <summary>Over the advert banner of the practice games, which would hide half of it, and under an advert break.</summary>
    public const int ToastSortOrder = Progression.IntermissionLayout.BannerSortOrder + 50;
    /// <summary>
    /// Three lines fit the 218-high card: they start at 78 and step by 40, so the third ends at 78
    /// + 80 + 40 = 198. A fourth would end at 238, past the card's foot.
    /// </summary>
    public const int HistoryOnCard = 3;
    /// <summary>
    /// Also sizes the score and date label arrays of the single-board page. Rows step by 83 from
    /// 320, so the thirteenth runs from 1316 to 1390 within the page; check that against the page's
    /// height before raising the number. It is far below the 50 posts a LeaderboardRecord keeps.
    /// </summary>
    public const int HistoryOnPage = 13;

    /// <summary>Clear of the practice games' banner with a margin on either side, so the panel's foot always shows.</summary>
    public const float PanelMargin = 20f;

    /// <summary>
    /// The toast's height: under the screen's panel it fits in the strip at the foot that the panel
    /// leaves for the practice games' banner, over the banner, and hides nothing of the panel.
    /// </summary>
    public const float ToastHeight = 96f;

    /// <summary>From the foot of the screen to the toast's.</summary>
    public const float ToastFootGap = 6f;

    /// <summary>On the main screen the toast lies over the play area just above the missions card, whose rows it would hide.</summary>
    public const float ToastAboveMissions = Scenes.Main.MenuLayout.TaskMenuMargin + Scenes.Main.MenuLayout.TaskMenuHeight + 10f;

    /// <summary>
    /// Takes the banner's strip and a margin above and below off the canvas height. With the panel
    /// raised by half the banner's height in Screen, its top lies 20 below the canvas top and its
    /// foot 20 above the strip.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000, GameSettings.CanvasHeight - Progression.IntermissionLayout.BannerHeight - (2 * PanelMargin));
    /// <summary>
    /// Besides colouring alternate post rows, this is the toast's body colour, and the spinner's
    /// cut-outs are painted in it, so those must change together.
    /// </summary>
    private static readonly Color Slate = new(24, 31, 50);
    /// <summary>
    /// The tabs end at 220 + 92 = 312 from the body's top, so pages start 28 below them.
    /// </summary>
    private const float PageTop = 340f;
    /// <summary>
    /// The panel's 1000 less 40 on either side; the profile line, cards and rows share this width.
    /// </summary>
    private const float Inner = 920f;

    /// <summary>The screen, hidden pages and all; <see cref="GamesServiceScreen"/> picks the page.</summary>
    public static SceneObject Screen(GameContent content, GamesServiceCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(catalog);
        var root = new SceneObject(ScreenName) { SortOrder = ScreenSortOrder };
        root.Transform.Stretch();

        // The dim takes every press, so nothing of the game behind is hit.
        Card(root, Theme.Dim, 0);
        // Added before the panel's contents because the buttons below bind to its methods and the
        // page helpers fill its fields.
        var screen = root.AddComponent<GamesServiceScreen>();

        // Above the foot strip, banner or none, where the sign-in toast lies clear of the panel.
        var panel = Node(root, "Panel", Center, new Vector2(0, -Progression.IntermissionLayout.BannerHeight / 2), PanelSize);
        screen.panel = panel;
        Card(panel, Theme.PanelBorder, Theme.RadiusCard + 4);
        // Inset by 4 inside the bordered card, whose corner radius is 4 larger, so the border
        // shows as an even line round the corners too.
        var body = panel.CreateChild("Body");
        body.Transform.Stretch(4, 4, 4, 4);
        Card(body, Theme.Panel, Theme.RadiusCard, raycast: false);

        var service = Node(body, "Service", TopLeft, new Vector2(40, 30), new Vector2(700, 40));
        Label(service, "GAMES SERVICE", Theme.TextSmall, Theme.Amber, TextAlign.Left, bold: true);
        var titleObj = Node(body, "Title", TopLeft, new Vector2(40, 76), new Vector2(780, 72));
        screen.title = Label(titleObj, "LEADERBOARDS", Theme.TextTitle, Theme.Text, TextAlign.Left, bold: true);
        screen.title.Shadow = true;
        var profileObj = Node(body, "Profile", TopLeft, new Vector2(40, 152), new Vector2(Inner, 44));
        screen.profile = Label(profileObj, string.Empty, Theme.TextSmall, Theme.Green, TextAlign.Left);

        var close = Node(body, "CloseButton", TopRight, new Vector2(-28, 26), new Vector2(104, 104));
        // A radius of 52 is half the 104 side, which makes the button a circle.
        Card(close, Theme.PanelLight, 52);
        close.AddComponent<Button>().OnClick.AddListener(screen.Close);
        Picture(Node(close, "Icon", Center, Vector2.Zero, new Vector2(52, 52)), content.Get("ui/close"));

        // This tab starts amber and the other in the plain panel colour, matching the title and
        // the one page left active below. Changing the starting page means changing all three.
        var boardsTab = Node(body, "LeaderboardsTab", TopLeft, new Vector2(40, 220), new Vector2(452, 92));
        screen.leaderboardsTab = Card(boardsTab, Theme.Amber, Theme.RadiusButton);
        boardsTab.AddComponent<Button>().OnClick.AddListener(screen.ShowAll);
        LabelChild(boardsTab, "Text", "Leaderboards", Theme.TextBody, Theme.Text, bold: true);
        var achTab = Node(body, "AchievementsTab", TopRight, new Vector2(-40, 220), new Vector2(452, 92));
        screen.achievementsTab = Card(achTab, Theme.PanelLight, Theme.RadiusButton);
        achTab.AddComponent<Button>().OnClick.AddListener(screen.ShowAchievements);
        LabelChild(achTab, "Text", "Achievements", Theme.TextBody, Theme.Text, bold: true);

        // The board list stays active, while the other two helpers switch their pages off before
        // returning, so the tree starts with one page visible.
        screen.allPage = AllBoards(body, screen, catalog);
        screen.boardPage = OneBoard(body, screen);
        screen.achievementsPage = Achievements(body, screen, catalog, content);
        return root;
    }

    /// <summary>The toast that shows the sign-in going on and how it ended; it places itself (<see cref="GamesServiceToast"/>).</summary>
    public static SceneObject Toast(bool success)
    {
        var root = new SceneObject(ToastName) { SortOrder = ToastSortOrder };
        // Anchor and pivot are both at the bottom centre, so the toast's foot lies 6 above the
        // screen's and its top at 6 + 96 = 102.
        root.Transform.Place(BottomCenter, new Vector2(0, -ToastFootGap), new Vector2(760, ToastHeight), BottomCenter);
        // The toast's cards and ring all decline presses, so they do not block what lies beneath
        // them.
        Card(root, Theme.PanelBorder, ToastHeight / 2, raycast: false);
        var inner = root.CreateChild("Body");
        inner.Transform.Stretch(3, 3, 3, 3);
        Card(inner, Slate, (ToastHeight / 2) - 3, raycast: false);

        var toast = root.AddComponent<GamesServiceToast>();
        toast.success = success;

        var spinner = Node(inner, "Spinner", MiddleLeft, new Vector2(36, 0), new Vector2(60, 60));
        // The node was placed by its left edge at 36. Moving the pivot to the centre would shift
        // it, so the position becomes 36 + 30 = 66, which keeps it in place and lets it turn about
        // its own middle.
        spinner.Transform.Pivot = Center;
        spinner.Transform.AnchoredPosition = new Vector2(66, 0);
        var ring = spinner.AddComponent<Image>();
        ring.Color = Theme.Amber;
        // Half of 60, so the image is a full disc. The 40-wide hole leaves a ring 10 thick, and
        // the gap, reaching from 4 above the top edge down to the centre, opens a notch 26 wide in
        // it.
        ring.CornerRadius = 30;
        ring.RaycastTarget = false;
        Card(Node(spinner, "Gap", TopCenter, new Vector2(0, -4), new Vector2(26, 34)), Slate, 4, raycast: false);
        Card(Node(spinner, "Hole", Center, Vector2.Zero, new Vector2(40, 40)), Slate, 20, raycast: false);
        spinner.AddComponent<LoadingCircle>();
        toast.spinner = spinner;

        // Takes the same spot as the spinner, so only one of the two should be active at a time;
        // this one starts off. Its colour and mark are settled now, because the outcome is passed
        // in when the toast is built.
        var result = Node(inner, "Result", MiddleLeft, new Vector2(36, 0), new Vector2(60, 60));
        Card(result, success ? Theme.Green : Theme.Red, 30, raycast: false);
        LabelChild(result, "Mark", success ? "✓" : "!", Theme.TextBody, Theme.Text, bold: true);
        result.SetActive(false);
        toast.resultIcon = result;

        var title = Node(inner, "Title", TopLeft, new Vector2(122, 7), new Vector2(604, 44));
        toast.title = Label(title, "Signing in…", Theme.TextBody, Theme.Text, TextAlign.Left, bold: true);
        var detail = Node(inner, "Detail", TopLeft, new Vector2(122, 47), new Vector2(604, 36));
        toast.detail = Label(detail, "Games service", Theme.TextSmall, Theme.TextMuted, TextAlign.Left);
        return root;
    }

    /// <summary>
    /// Pages share one area of the body and overlap, so they rely on being switched on one at a
    /// time.
    /// </summary>
    private static SceneObject Page(SceneObject body, string name)
    {
        var page = body.CreateChild(name);
        page.Transform.Stretch(40, PageTop, 40, 24);
        return page;
    }

    /// <summary>
    /// Makes one card per board in catalog order, each stepping down by 218 + 14 = 232, so the
    /// third starts at 464. Nothing here scrolls, so the catalog has to fit the page's height. An
    /// empty catalog gives an empty page and an empty array.
    /// </summary>
    private static SceneObject AllBoards(SceneObject body, GamesServiceScreen screen, GamesServiceCatalog catalog)
    {
        var page = Page(body, GamesServiceScreen.AllPage);
        const float height = 218f;
        const float gap = 14f;
        var cards = new BoardCardUI[catalog.Boards.Count];
        for (var i = 0; i < catalog.Boards.Count; i++)
        {
            var board = catalog.Boards[i];
            var card = Node(page, "Board_" + board.Id, TopLeft, new Vector2(0, i * (height + gap)), new Vector2(Inner, height));
            Card(card, Theme.PanelLight, 24);
            // The listener captures this loop-local id. Capturing the loop counter instead would
            // leave every card with its final value, one past the last board.
            var id = board.Id;
            card.AddComponent<Button>().OnClick.AddListener(() => screen.ShowBoard(id));

            var titleObj = Node(card, "Title", TopLeft, new Vector2(30, 18), new Vector2(560, 52));
            Label(titleObj, board.Title, Theme.TextBody + 2, Theme.Text, TextAlign.Left, bold: true);
            // The id is kept beside the labels, so a card can be matched to its leaderboard's
            // record without relying on its index.
            var ui = new BoardCardUI { id = id, history = new TextLabel[HistoryOnCard] };
            for (var h = 0; h < HistoryOnCard; h++)
            {
                var line = Node(card, "Post" + (h + 1), TopLeft, new Vector2(30, 78 + (h * 40)), new Vector2(600, 40));
                ui.history[h] = Label(line, string.Empty, Theme.TextSmall, h == 0 ? Theme.Text : Theme.TextMuted, TextAlign.Left);
            }

            var bestCaption = Node(card, "BestCaption", TopRight, new Vector2(-30, 24), new Vector2(260, 40));
            Label(bestCaption, "BEST", Theme.TextSmall, Theme.TextMuted, TextAlign.Right, bold: true);
            var bestObj = Node(card, "Best", TopRight, new Vector2(-30, 70), new Vector2(300, 76));
            ui.best = Label(bestObj, "–", Theme.TextLarge, Theme.Amber, TextAlign.Right, bold: true);
            var more = Node(card, "More", BottomRight, new Vector2(-30, -18), new Vector2(300, 40));
            Label(more, "All posts →", Theme.TextSmall, Theme.TextMuted, TextAlign.Right);
            cards[i] = ui;
        }

        screen.cards = cards;
        return page;
    }

    /// <summary>
    /// One page serves every board: it takes no catalog and its labels hold no board's data, so
    /// they must be refilled whenever another board is opened.
    /// </summary>
    private static SceneObject OneBoard(SceneObject body, GamesServiceScreen screen)
    {
        var page = Page(body, GamesServiceScreen.BoardPage);
        var bestCard = Node(page, "BestCard", TopLeft, Vector2.Zero, new Vector2(Inner, 200));
        Card(bestCard, Theme.PanelLight, 24, raycast: false);
        Label(Node(bestCard, "Caption", TopLeft, new Vector2(30, 22), new Vector2(400, 40)), "YOUR BEST", Theme.TextSmall, Theme.TextMuted, TextAlign.Left, bold: true);
        screen.boardBest = Label(Node(bestCard, "Best", TopLeft, new Vector2(30, 64), new Vector2(560, 90)), "–", Theme.TextHuge, Theme.Amber, TextAlign.Left, bold: true);
        var date = Node(bestCard, "BestDate", BottomRight, new Vector2(-30, -24), new Vector2(420, 40));
        screen.boardBestDate = Label(date, string.Empty, Theme.TextSmall, Theme.TextMuted, TextAlign.Right);

        var back = Node(page, "AllButton", TopRight, new Vector2(0, 230), new Vector2(360, 70));
        UiBuilder.Button(back, Theme.PanelLight, "← All leaderboards", Theme.TextSmall).OnClick.AddListener(screen.ShowAll);
        Label(Node(page, "Caption", TopLeft, new Vector2(0, 244), new Vector2(500, 44)), "LATEST POSTS", Theme.TextSmall, Theme.TextMuted, TextAlign.Left, bold: true);

        screen.boardScores = new TextLabel[HistoryOnPage];
        screen.boardDates = new TextLabel[HistoryOnPage];
        for (var i = 0; i < HistoryOnPage; i++)
        {
            var row = Node(page, "PostRow" + (i + 1), TopLeft, new Vector2(0, 320 + (i * 83)), new Vector2(Inner, 74));
            // Odd rows use the panel's own colour and blend into it, which gives the striped look.
            Card(row, i % 2 == 0 ? Slate : Theme.Panel, 18, raycast: false);
            screen.boardScores[i] = Label(Node(row, "Score", MiddleLeft, new Vector2(30, 0), new Vector2(420, 56)), string.Empty, Theme.TextBody, Theme.Text, TextAlign.Left, bold: true);
            var d = Node(row, "Date", MiddleRight, new Vector2(-30, 0), new Vector2(440, 56));
            screen.boardDates[i] = Label(d, string.Empty, Theme.TextSmall, Theme.TextMuted, TextAlign.Right);
        }

        // Lies at 330, over the first post row at 320 to 394, so it is meant for a board whose
        // rows are blank.
        var empty = Node(page, "Empty", TopLeft, new Vector2(0, 330), new Vector2(Inner, 60));
        screen.boardEmpty = Label(empty, "Play to post your first score.", Theme.TextBody, Theme.TextMuted);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Rows follow the catalog's order and step by 74 + 8 = 82, again without scrolling. Each
    /// starts in its locked look.
    /// </summary>
    private static SceneObject Achievements(SceneObject body, GamesServiceScreen screen, GamesServiceCatalog catalog, GameContent content)
    {
        var page = Page(body, GamesServiceScreen.AchievementsPage);
        const float height = 74f;
        const float gap = 8f;
        var rows = new AchievementRowUI[catalog.Achievements.Count];
        for (var i = 0; i < catalog.Achievements.Count; i++)
        {
            var a = catalog.Achievements[i];
            var row = Node(page, a.Id, TopLeft, new Vector2(0, i * (height + gap)), new Vector2(Inner, height));
            var ui = new AchievementRowUI { id = a.Id, card = Card(row, Theme.Panel, 18, raycast: false) };
            var iconObj = Node(row, "Icon", MiddleLeft, new Vector2(14, 0), new Vector2(62, 62));
            // An achievement may have no art path; its row then gets a picture with no image, and
            // the content is not asked for a null path.
            ui.icon = Picture(iconObj, a.Icon is null ? null : content.Get(a.Icon));
            var t = Node(row, "Title", MiddleLeft, new Vector2(96, 0), new Vector2(480, 56));
            Label(t, a.Title, Theme.TextSmall, Theme.Text, TextAlign.Left, bold: true);
            var state = Node(row, "State", MiddleRight, new Vector2(-24, 0), new Vector2(380, 56));
            ui.state = Label(state, "Locked", Theme.TextSmall, Theme.TextMuted, TextAlign.Right);
            // The padlock lies inside the state label's 380 width, about 106 left of the text's
            // right edge. A text longer than that would run under it, so the object is handed over
            // for hiding.
            var lockObj = Node(row, "Lock", MiddleRight, new Vector2(-130, 0), new Vector2(40, 40));
            Picture(lockObj, content.Get("ui/lock"), Theme.TextMuted);
            ui.lockIcon = lockObj;
            rows[i] = ui;
        }

        screen.achievements = rows;
        page.SetActive(false);
        return page;
    }
}
