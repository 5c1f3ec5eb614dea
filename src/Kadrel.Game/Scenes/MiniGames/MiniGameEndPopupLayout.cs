using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.MiniGames;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.MiniGames;

/// <summary>
/// The end popup of the practice games: "GAME OVER", the score and best side by side, the reward
/// in skill points, and back, leaderboard and play again along the bottom. The whole screen
/// behind it is dimmed and takes presses, so nothing of the game is hit through it.
/// </summary>
public static class MiniGameEndPopupLayout
{
    public const string Name = "MiniGameEndPopup";
    /// <summary>Above the game, below the games service's screen that its leaderboard button opens.</summary>
    public const int SortOrder = Platform.GamesService.GamesServiceLayout.ScreenSortOrder - 10;
    public static readonly Vector2 Size = new(920, 1120);

    public static Template Template(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(Name, () =>
        {
            var root = new SceneObject(Name) { SortOrder = SortOrder };
            root.Transform.Stretch();
            Card(root, Theme.Dim, 0, raycast: true);

            var panel = Node(root, "Panel", Center, new Vector2(0, -40), Size);
            Card(panel, Theme.PanelBorder, Theme.RadiusCard + 4);
            var body = Fill(panel, "Body");
            body.Transform.Stretch(4, 4, 4, 4);
            Card(body, Theme.Panel, Theme.RadiusCard, raycast: false);

            var title = Node(body, "Title", TopCenter, new Vector2(0, 56), new Vector2(Size.X - 100, 90));
            Label(title, "GAME OVER", Theme.TextLarge + 8, Theme.Text, bold: true).Shadow = true;

            var popup = root.AddComponent<MiniGameEndPopup>();
            popup.panel = panel;
            popup.scoreText = Stat(body, "FinalScore", "SCORE", -220);
            popup.bestText = Stat(body, "BestScore", "BEST", 220);

            var reward = Node(body, "Reward", TopCenter, new Vector2(0, 480), new Vector2(Size.X - 120, 250));
            Card(reward, Theme.AmberSoft, 28, raycast: false);
            var caption = Node(reward, "Caption", TopCenter, new Vector2(30, 26), new Vector2(300, 50));
            Label(caption, "REWARD", Theme.TextSmall, Theme.TextMuted, bold: true);
            var icon = Node(reward, "Icon", TopCenter, new Vector2(-90, 22), new Vector2(58, 58));
            Picture(icon, content.Get("ui/sp"));

            // Centred whatever its length, so the amount sits in the middle of the card.
            var amountObj = Node(reward, "SPRewardText", TopCenter, new Vector2(0, 88), new Vector2(Size.X - 200, 130));
            popup.SPRewardText = Label(amountObj, "0", Theme.TextHuge + 12, Theme.Amber, bold: true);
            popup.SPRewardText.Shadow = true;

            // The same amount again, as the skill points waiting on the main screen.
            var hint = Node(body, "Hint", TopCenter, new Vector2(0, 750), new Vector2(Size.X - 120, 50));
            Label(hint, "Collect it back on the main screen", Theme.TextSmall, Theme.TextMuted);
            var cash = Node(body, "CashRewardText", TopCenter, new Vector2(0, 750), new Vector2(10, 10));
            popup.cashRewardText = Label(cash, "0", Theme.TextSmall, Theme.TextMuted);
            cash.SetActive(false);

            var back = Node(body, "BackButton", BottomLeft, new Vector2(48, -56), new Vector2(320, 150));
            UiBuilder.Button(back, Theme.PanelLight, "BACK", Theme.TextTitle).OnClick.AddListener(popup.ReturnMain);

            var board = Node(body, "LeaderboardButton", BottomCenter, new Vector2(0, -56), new Vector2(150, 150));
            UiBuilder.Button(board, Theme.PanelLight).OnClick.AddListener(popup.OpenLeaderboard);
            Picture(Node(board, "Icon", Center, Vector2.Zero, new Vector2(96, 96)), content.Get("ui/leaderboards"));
            popup.leaderboardBtn = board;

            var again = Node(body, "PlayAgainButton", BottomRight, new Vector2(-48, -56), new Vector2(320, 150));
            UiBuilder.Button(again, Theme.Green, "PLAY AGAIN", Theme.TextTitle).OnClick.AddListener(popup.StartAgain);
            return root;
        });
    }

    /// <summary>One of the two number tiles: a caption over a big number.</summary>
    private static TextLabel Stat(SceneObject body, string name, string caption, float x)
    {
        var tile = Node(body, name, TopCenter, new Vector2(x, 190), new Vector2(390, 250));
        Card(tile, Theme.PanelLight, 28, raycast: false);
        var cap = Node(tile, "Caption", TopCenter, new Vector2(0, 26), new Vector2(340, 44));
        Label(cap, caption, Theme.TextSmall, Theme.TextMuted, bold: true);
        var value = Node(tile, name + "Text", TopCenter, new Vector2(0, 84), new Vector2(340, 130));
        var label = Label(value, "0", Theme.TextHuge + 20, Theme.Text, bold: true);
        label.Shadow = true;
        return label;
    }
}
