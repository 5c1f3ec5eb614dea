/*
 * Builds the parts common to the practice scenes and connects them to a game's controller in two
 * steps. A scene first calls Build, which creates the roots and returns their parts, then adds its
 * own controller to MainUI and passes both to Wire; until then the start and back buttons do
 * nothing. Layering rests on the sort orders: background at -10, the game at the default, start
 * screen at 50, top bar at 60. The end popup is only a template here, so none of its nodes exist
 * until it is instantiated.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.MiniGames;

/// <summary>How a practice game presents itself on its start screen.</summary>
public sealed record MiniGameInfo(string Title, string HowTo, string Picture, bool HasLives);

/// <summary>What <see cref="MiniGameFrame.Build"/> makes, for the game to fill and wire.</summary>
public sealed record MiniGameFrameParts(
    SceneObject MainUI,
    SceneObject StartOverlay,
    Button StartButton,
    TextLabel ScoreText,
    TextLabel? LivesText,
    TextLabel StartBestText,
    Button ExitButton,
    Template EndPopup);

/// <summary>
/// The frame every practice scene shares: the field, the top bar with the back button and the
/// score and lives labels, the play area ("MainUI") the game fills, the start screen over the
/// play area, and the end popup template. The top bar stays above the start screen, so the back
/// button works in every state; the bottom strip is left for the advert banner.
/// </summary>
public static class MiniGameFrame
{
    /// <summary>
    /// Sets the top of both the play area and the start screen, and FlappyScene derives its field
    /// offset and upper shafts from it, so a change here moves that game's layout too.
    /// </summary>
    public const float TopBarHeight = 180f;

    /// <summary>Kept free at the bottom of the play area for the banner shown outside "main".</summary>
    public const float BannerSpace = 130f;

    public const string StartButtonName = "StartButton";
    public const string ExitButtonName = "ExitButton";

    /// <summary>
    /// LivesText in the result is null when info.HasLives is false. MainUI comes back empty, and
    /// info.Picture must be a key that content can resolve.
    /// </summary>
    public static MiniGameFrameParts Build(Scene scene, GameContent content, MiniGameInfo info)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(info);

        // FlappyScene finds this root and its "Pattern" child by name to swap in its sky, and
        // skips the swap silently if either name changes.
        var background = scene.CreateRoot("Background", sortOrder: -10);
        background.Transform.Stretch();
        Card(background, Theme.Background, 0, raycast: false);
        Picture(Fill(background, "Pattern"), content.Get("backgrounds/practice"));

        var mainUI = scene.CreateRoot("MainUI");
        // On the 1920-unit canvas this leaves y 180 to 1790, a play area 1610 units high with its
        // middle at 985.
        mainUI.Transform.Stretch(0, TopBarHeight, 0, BannerSpace);

        var (exit, scoreText, livesText) = TopBar(scene, content, info);
        var (overlay, start, best) = StartScreen(scene, content, info);
        return new MiniGameFrameParts(mainUI, overlay, start, scoreText, livesText, best, exit, MiniGameEndPopupLayout.Template(content));
    }

    /// <summary>Hands the frame's parts to the game's controller and binds the start and back buttons.</summary>
    public static void Wire(MiniGameFrameParts parts, MiniGameController controller)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(controller);
        controller.startOverlay = parts.StartOverlay;
        controller.scoreText = parts.ScoreText;
        // Null for a game without lives, so the controller must not count on this label.
        controller.livesText = parts.LivesText;
        controller.startBestText = parts.StartBestText;
        controller.endGamePopup = parts.EndPopup;
        parts.StartButton.OnClick.AddListener(controller.PressStart);
        parts.ExitButton.OnClick.AddListener(controller.ReturnMain);
    }

    private static (Button Exit, TextLabel Score, TextLabel? Lives) TopBar(Scene scene, GameContent content, MiniGameInfo info)
    {
        // The order also lets the bar cover game objects that reach above the play area, as
        // Flappy's barriers do. The root spans the screen but has no card of its own, so only the
        // bar is painted.
        var hud = scene.CreateRoot("HUD", sortOrder: 60);
        hud.Transform.Stretch();
        var bar = Node(hud, "TopBar", TopCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth, TopBarHeight));
        Card(bar, Theme.Panel with { A = 235 }, 0, raycast: false);
        var edge = Node(bar, "Edge", BottomCenter, Vector2.Zero, new Vector2(GameSettings.CanvasWidth, 4));
        Card(edge, Theme.PanelBorder, 0, raycast: false);

        var exitObj = Node(bar, ExitButtonName, MiddleLeft, new Vector2(36, 0), new Vector2(120, 120));
        Card(exitObj, Theme.PanelLight, 60);
        var exit = exitObj.AddComponent<Button>();
        Picture(Node(exitObj, "Icon", Center, Vector2.Zero, new Vector2(68, 68)), content.Get("ui/back"));

        var title = Node(bar, "Title", TopLeft, new Vector2(190, 30), new Vector2(460, 44));
        // Invariant casing keeps the title the same on every device language; a Turkish culture
        // would otherwise turn "i" into a dotted capital.
        Label(title, info.Title.ToUpperInvariant(), Theme.TextSmall, Theme.TextMuted, TextAlign.Left, bold: true);

        var scoreObj = Node(bar, "ScoreText", TopLeft, new Vector2(190, 78), new Vector2(460, 72));
        // The prefix comes from the controller, so the text shown before play matches the form it
        // uses for the score.
        var score = Label(scoreObj, MiniGameController.ScorePrefix + "0", Theme.TextTitle + 4, Theme.Amber, TextAlign.Left, bold: true);
        score.Shadow = true;

        TextLabel? lives = null;
        if (info.HasLives)
        {
            var livesObj = Node(bar, "LivesText", MiddleRight, new Vector2(-40, 0), new Vector2(400, 64));
            Card(livesObj, Theme.Red with { A = 50 }, 32, raycast: false);
            // The label sits on a child inset by 24 each side, leaving 352 of the pill's 400
            // units. The caller gets this label only, so hiding it would leave the red pill
            // behind.
            var livesLabel = Fill(livesObj, "Text");
            livesLabel.Transform.Stretch(24, 0, 24, 0);
            lives = Label(livesLabel, MiniGameController.LivesPrefix + MiniGameController.StartingLives, Theme.TextBody, Theme.Text, bold: true);
        }

        return (exit, score, lives);
    }

    private static (SceneObject Overlay, Button Start, TextLabel Best) StartScreen(Scene scene, GameContent content, MiniGameInfo info)
    {
        var overlay = scene.CreateRoot("StartOverlay", sortOrder: 50);
        // Unlike the play area, this reaches the bottom edge, so the banner strip is dimmed too.
        // Its card takes presses, which keeps them from the game underneath before the start.
        overlay.Transform.Stretch(0, TopBarHeight, 0, 0);
        Card(overlay, Theme.Dim, 0, raycast: true);

        // The overlay spans 180 to 1920 with its middle at 1050; 60 higher, the card runs from 430
        // to 1550 and stays clear of the banner strip at 1790.
        var card = Node(overlay, "Card", Center, new Vector2(0, -60), new Vector2(900, 1120));
        Card(card, Theme.PanelBorder, Theme.RadiusCard + 4);
        var body = Fill(card, "Body");
        body.Transform.Stretch(4, 4, 4, 4);
        Card(body, Theme.Panel, Theme.RadiusCard, raycast: false);

        // Half of 420 as the radius makes a circle. It spans 70 to 490 and the picture 90 to 470,
        // so both centre on 280; move them together.
        var halo = Node(body, "Halo", TopCenter, new Vector2(0, 70), new Vector2(420, 420));
        Card(halo, Theme.PanelLight, 210, raycast: false);
        Picture(Node(body, "Picture", TopCenter, new Vector2(0, 90), new Vector2(380, 380)), content.Get(info.Picture));

        var title = Node(body, "Title", TopCenter, new Vector2(0, 530), new Vector2(820, 90));
        Label(title, info.Title, Theme.TextLarge, Theme.Text, bold: true).Shadow = true;

        var howTo = Node(body, "HowTo", TopCenter, new Vector2(0, 630), new Vector2(780, 150));
        var how = Paragraph(howTo, info.HowTo, Theme.TextBody, Theme.TextMuted);
        how.LineSpacing = 1.25f;

        var bestObj = Node(body, "BestText", TopCenter, new Vector2(0, 800), new Vector2(600, 56));
        var best = Label(bestObj, string.Empty, Theme.TextBody, Theme.Amber, bold: true);

        // The rows are placed by fixed numbers and do not push each other. In the 1112-unit body
        // the button runs from 898 to 1048, 42 below the best score's row, so a taller text above
        // needs these offsets changed.
        var startObj = Node(body, StartButtonName, BottomCenter, new Vector2(0, -64), new Vector2(520, 150));
        var start = UiBuilder.Button(startObj, Theme.Green, "START", Theme.TextLarge);
        return (overlay, start, best);
    }
}
