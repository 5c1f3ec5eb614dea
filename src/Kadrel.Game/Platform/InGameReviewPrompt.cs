using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Platform;

/// <summary>
/// The desktop's stand-in for the store's rating sheet: the request succeeds at once unless a
/// prompt is already up, and the launch shows a small panel over everything (five stars and "Not
/// now") that completes when the player answers or the panel goes away with its scene.
/// </summary>
public sealed class InGameReviewPrompt(GameEngine engine, GameContent content) : IInAppReview
{
    public const string PromptName = "ReviewPrompt";
    public const int SortOrder = 200;

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        if (engine.Scenes.ActiveScene is null)
        {
            op.Complete(ReviewErrorCode.Unavailable);
        }
        else if (engine.Find(PromptName) is not null)
        {
            op.Complete(ReviewErrorCode.FlowAlreadyShown);
        }
        else
        {
            op.Complete(ReviewErrorCode.NoError, new ReviewInfo());
        }

        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ReviewOperation();
        if (engine.Scenes.ActiveScene is null)
        {
            op.Complete(ReviewErrorCode.Unavailable);
            return op;
        }

        var root = Build(op);
        root.SortOrder = SortOrder;
        engine.Instantiate(root, null);
        return op;
    }

    private SceneObject Build(ReviewOperation op)
    {
        var root = new SceneObject(PromptName);
        root.Transform.Stretch();
        Card(root, Theme.Dim, 0);
        root.AddComponent(new CompleteOnDestroy(op));

        var card = Node(root, "Card", Center, Vector2.Zero, new Vector2(860, 560));
        Card(card, Theme.Panel, Theme.RadiusCard);
        var title = Node(card, "Title", TopCenter, new Vector2(0, 48), new Vector2(780, 64));
        Label(title, "Enjoying Kadrel Clicker?", Theme.TextTitle, Theme.Text, bold: true);
        var line = Node(card, "Message", TopCenter, new Vector2(0, 128), new Vector2(780, 50));
        Label(line, "Tap a star to rate the game.", Theme.TextBody, Theme.TextMuted);

        var star = content.Get("ui/star");
        for (var i = 0; i < 5; i++)
        {
            var starObj = Node(card, "Star" + (i + 1), TopCenter, new Vector2((i - 2) * 140, 210), new Vector2(120, 120));
            Card(starObj, Theme.PanelLight, 60);
            Picture(Node(starObj, "Icon", Center, Vector2.Zero, new Vector2(84, 84)), star, Theme.Amber);
            starObj.AddComponent<Button>().OnClick.AddListener(() => Close(root));
        }

        var later = Node(card, "NotNowButton", BottomCenter, new Vector2(0, -40), new Vector2(360, 96));
        UiBuilder.Button(later, Theme.PanelLight, "Not now").OnClick.AddListener(() => Close(root));
        return root;
    }

    private void Close(SceneObject root) => engine.Destroy(root);

    /// <summary>Whatever ends the panel (an answer, a scene change) completes the launch.</summary>
    private sealed class CompleteOnDestroy(ReviewOperation op) : Component
    {
        protected override void OnDestroy() => op.Complete(ReviewErrorCode.NoError);
    }
}
