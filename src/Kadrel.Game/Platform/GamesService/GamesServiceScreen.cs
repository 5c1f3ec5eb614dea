/*
 * Shows a local player's leaderboards and achievements in one panel with three pages, only one of
 * them active at a time. LocalGamesService builds the tree, calls Bind, then ShowAll or ShowBoard;
 * all page changes go through Open, which records the page, switches the page objects and title,
 * and ends in Refresh. Refresh redraws only the current page from the service's records, and the
 * service calls it again after a sign-in or a kept report. The label arrays set how many posts can
 * appear, and most widget fields may be null, in which case that part is skipped.
 */
using System.Globalization;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;

namespace Kadrel.Game.Platform.GamesService;

/// <summary>The labels of one leaderboard's card on the screen of all leaderboards.</summary>
public sealed class BoardCardUI
{
    public string id = string.Empty;
    public TextLabel? best;
    /// <summary>
    /// Row 0 takes the last post in the record; the array's length limits how many are shown.
    /// </summary>
    public TextLabel[] history = [];
}

/// <summary>The labels of one achievement's row.</summary>
public sealed class AchievementRowUI
{
    public string id = string.Empty;
    public Image? card;
    public Image? icon;
    public TextLabel? state;
    public SceneObject? lockIcon;
}

/// <summary>
/// The service's own screen over the game: every leaderboard with the player's best and latest
/// posts, one leaderboard with its full recent history, and the achievements with their unlock
/// dates. It reads the profile when it opens and when a report comes in; closing removes it.
/// </summary>
public sealed class GamesServiceScreen : Component
{
    public const string AllPage = "AllLeaderboards";
    public const string BoardPage = "Leaderboard";
    public const string AchievementsPage = "Achievements";

    public SceneObject? panel;
    public SceneObject? allPage;
    public SceneObject? boardPage;
    public SceneObject? achievementsPage;
    public TextLabel? title;
    public TextLabel? profile;
    public Image? leaderboardsTab;
    public Image? achievementsTab;
    public BoardCardUI[] cards = [];
    public AchievementRowUI[] achievements = [];
    public TextLabel? boardBest;
    public TextLabel? boardBestDate;
    public TextLabel[] boardScores = [];
    /// <summary>
    /// Paired with boardScores by index, so it needs at least as many entries.
    /// </summary>
    public TextLabel[] boardDates = [];
    public TextLabel? boardEmpty;

    /// <summary>
    /// Null until Bind; Refresh returns early then, which is why the fill methods can use it
    /// without a check.
    /// </summary>
    private LocalGamesService? service;
    private string? shownBoard;

    /// <summary>The page on show: <see cref="AllPage"/>, <see cref="BoardPage"/> or <see cref="AchievementsPage"/>.</summary>
    public string Page { get; private set; } = AllPage;

    public string? ShownBoard => Page == BoardPage ? shownBoard : null;

    internal void Bind(LocalGamesService owner) => service = owner;

    public void ShowAll() => Open(AllPage, null);

    protected override void Start() => KeepClearOfBanner();

    public void ShowBoard(string id) => Open(BoardPage, id);

    public void ShowAchievements() => Open(AchievementsPage, null);

    /// <summary>
    /// Destroying the object also turns LocalGamesService.IsScreenShown false, so the next show
    /// request builds a new screen.
    /// </summary>
    public void Close() => Engine.Destroy(SceneObject);

    /// <summary>Reads the profile into the page on show.</summary>
    public void Refresh()
    {
        if (service is null)
        {
            return;
        }

        if (profile is not null)
        {
            // Sign-in can finish while the screen is open, so this line is rewritten on every
            // refresh.
            profile.Text = service.IsSignedIn
                ? "Signed in as " + LocalGamesService.ProfileName + " · scores kept on this computer"
                : "Not signed in · new scores are not kept";
            profile.Color = service.IsSignedIn ? Theme.Green : Theme.Red;
        }

        switch (Page)
        {
            case BoardPage:
                FillBoard();
                break;
            case AchievementsPage:
                FillAchievements();
                break;
            default:
                FillCards();
                break;
        }
    }

    /// <summary>
    /// The invariant culture keeps the grouping the same on every machine: 1234567 becomes
    /// "1,234,567".
    /// </summary>
    internal static string Score(long score) => score.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// SpecifyKind only relabels the value as UTC, without shifting it, so ToLocalTime converts it
    /// even if its kind was lost. At UTC+2, 14:05 shows as 16:05.
    /// </summary>
    internal static string Date(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// The panel is built above the strip at the foot kept for the practice games' banner and the
    /// sign-in toast; a banner at the head of the screen moves it down below the banner instead.
    /// </summary>
    private void KeepClearOfBanner()
    {
        // An anchor above 0.5 is a banner at the foot, which the panel's built position already
        // clears.
        if (panel is null || Engine.Find(Progression.IntermissionLayout.BannerName) is not { ActiveInHierarchy: true } banner || banner.Transform.AnchorMin.Y > 0.5f)
        {
            return;
        }

        panel.Transform.AnchoredPosition = new System.Numerics.Vector2(0, Progression.IntermissionLayout.BannerHeight / 2);
    }

    private void Open(string page, string? board)
    {
        // Page and shownBoard must be set before Refresh, which picks what to fill from them.
        Page = page;
        shownBoard = board;
        allPage?.SetActive(page == AllPage);
        boardPage?.SetActive(page == BoardPage);
        achievementsPage?.SetActive(page == AchievementsPage);
        if (title is not null)
        {
            // A null id, an unbound service or a board the catalog doesn't know all fall back to
            // "LEADERBOARD".
            title.Text = page switch
            {
                BoardPage => (board is null ? null : service?.Catalog.Board(board)?.Title.ToUpperInvariant()) ?? "LEADERBOARD",
                AchievementsPage => "ACHIEVEMENTS",
                _ => "LEADERBOARDS",
            };
        }

        var onAchievements = page == AchievementsPage;
        Tab(leaderboardsTab, !onAchievements);
        Tab(achievementsTab, onAchievements);
        Refresh();
    }

    private static void Tab(Image? tab, bool selected)
    {
        if (tab is not null)
        {
            tab.Color = selected ? Theme.Amber : Theme.PanelLight;
        }
    }

    private void FillCards()
    {
        foreach (var card in cards)
        {
            var record = service!.Records.Leaderboard(card.id);
            if (card.best is not null)
            {
                card.best.Text = record?.Best is { } best ? Score(best.Score) : "–";
            }

            var posts = record?.Posts;
            for (var i = 0; i < card.history.Length; i++)
            {
                var label = card.history[i];
                // Counts back from the end of the list. With 3 posts and 5 labels, i = 0 reads
                // index 2, i = 2 reads index 0, and i = 3 gives -1, so the label is blanked. No
                // record counts as 0 posts.
                var index = (posts?.Count ?? 0) - 1 - i;
                // Only the first row carries the "No scores yet" text, so an empty card says it
                // once.
                label.Text = posts is not null && index >= 0
                    ? Score(posts[index].Score) + "  ·  " + Date(posts[index].Date)
                    : i == 0 ? "No scores yet" : string.Empty;
            }
        }
    }

    private void FillBoard()
    {
        var record = shownBoard is null ? null : service!.Records.Leaderboard(shownBoard);
        if (boardBest is not null)
        {
            boardBest.Text = record?.Best is { } best ? Score(best.Score) : "–";
        }

        if (boardBestDate is not null)
        {
            boardBestDate.Text = record?.Best is { } b ? "set " + Date(b.Date) : "No score posted yet";
        }

        var posts = record?.Posts;
        for (var i = 0; i < boardScores.Length; i++)
        {
            var index = (posts?.Count ?? 0) - 1 - i;
            var has = posts is not null && index >= 0;
            // Hides the label's parent, taking the whole row with it; a hidden row keeps its old
            // text until a post fills it again.
            boardScores[i].SceneObject.Parent?.SetActive(has);
            if (has)
            {
                boardScores[i].Text = Score(posts![index].Score);
                boardDates[i].Text = Date(posts[index].Date);
            }
        }

        // A board with no record and one with an empty list look the same to the player.
        boardEmpty?.SceneObject.SetActive(posts is null || posts.Count == 0);
    }

    private void FillAchievements()
    {
        foreach (var row in achievements)
        {
            // Null means still locked, and every colour, text and lock below follows from it.
            var unlocked = service!.Records.UnlockedAt(row.id);
            if (row.state is not null)
            {
                row.state.Text = unlocked is { } date ? "Unlocked " + Date(date) : "Locked";
                row.state.Color = unlocked is null ? Theme.TextMuted : Theme.Green;
            }

            if (row.card is not null)
            {
                row.card.Color = unlocked is null ? Theme.Panel : Theme.PanelLight;
            }

            // An icon without a sprite keeps the colour it already has.
            if (row.icon is not null && row.icon.Sprite is not null)
            {
                // Alpha 90 of 255 leaves a locked icon at about 35% opacity.
                row.icon.Color = unlocked is null ? new Color(255, 255, 255, 90) : Color.White;
            }

            row.lockIcon?.SetActive(unlocked is null);
        }
    }
}
