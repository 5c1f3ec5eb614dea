/*
 * Builds the achievement popup and the template for its list rows. Build assembles frame, count
 * pill, explanation and list, gives the pill and list to an AchievementPopup component, and
 * returns the root inactive. RowTemplate supplies a factory whose rows start blank, with their
 * parts wired into an AchievementUI component. The looks are fixed here, while the texts, icon and
 * progress are left empty for later filling through those references.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Records;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The achievement list: a kept popup with the collected/total count and the recycling list of
/// every achievement ("AchievementRow"), each with its Collect button ("CollectButton") while a
/// reward waits.
/// </summary>
public static class PopupAchievements
{
    public const string Name = "AchievementPopup";
    public const string ListName = "AchievementList";
    public const string RowName = "AchievementRow";
    public const string CollectButtonName = "CollectButton";
    /// <summary>
    /// Goes to the list as its row height; the vertical offsets inside RowTemplate are chosen to
    /// fit it, so change them together.
    /// </summary>
    public const float RowHeight = 168f;
    public static readonly Vector2 Size = new(968, 1848);

    /// <summary>A reached achievement's row: the panel with a green cast, as a collected mission's.</summary>
    public static readonly Color CompletedColor = MissionCardLayout.RewardedColor;

    private static readonly Color TileColor = new(24, 31, 50);

    public static SceneObject Build(MainSceneContext ctx, SceneObject overlay)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var parts = PopupFrame.Build(overlay, Name, "ACHIEVEMENTS", Size, Vector2.Zero, ctx.Content);
        var root = parts.Root;
        var body = parts.Body;

        var progress = PopupFrame.CountPill(body, Theme.GreenSoft, Theme.Green);
        // The text is 864 wide here: 968 less 104.
        PopupFrame.Explanation(body, "AchievementDesc", "Reach a goal, then collect its cash reward here.", Size.X - 104);
        var list = PopupFrame.RowList(body, ListName, RowHeight, RowTemplate(ctx.Content));

        var popup = root.AddComponent<AchievementPopup>();
        popup.progressText = progress;
        popup.scrollRect = list;

        PopupFrame.Keep(parts);

        // Found by name at build time, so the "TopUI" root has to exist before this runs. If no
        // root has that name, cashTarget becomes null and nothing is thrown.
        ctx.Stats.cashTarget = ctx.Scene.RootObjects.FirstOrDefault(r => r.Name == "TopUI")?.FindChild("CashTotalUI");

        // Deactivated only after the wiring is complete, so the caller receives a finished but
        // hidden popup.
        root.SetActive(false);
        return root;
    }

    /// <summary>One row: the icon on its tile, title and goal, and the progress or the Collect button.</summary>
    public static Template RowTemplate(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Fetched once, outside the factory, so the rows of this template share one lookup.
        var cashIcon = content.Get("ui/cash");
        return new Template(RowName, () =>
        {
            // The row root gets no size or position here; the list is given RowHeight instead.
            var row = new SceneObject(RowName);
            var background = Card(row, Theme.PanelLight, 24, raycast: false);

            // A 136 tile centred in a 168 row leaves 16 above and below, matching the 16 on its
            // left.
            var tile = Node(row, "IconTile", MiddleLeft, new Vector2(16, 0), new Vector2(136, 136));
            Card(tile, TileColor, 24, raycast: false);
            var icon = Picture(Node(tile, "Icon", Center, Vector2.Zero, new Vector2(124, 124)), null);

            // The text column starts at 172: 16 margin, 136 tile and a gap of 20.
            var titleObj = Node(row, "Title", TopLeft, new Vector2(172, 30), new Vector2(440, 52));
            var title = Label(titleObj, string.Empty, Theme.TextBody + 2, Theme.Text, TextAlign.Left, bold: true);

            var descObj = Node(row, "Description", TopLeft, new Vector2(172, 92), new Vector2(440, 46));
            var desc = Label(descObj, string.Empty, Theme.TextSmall, Theme.TextMuted, TextAlign.Left);

            // The bar and its numbers go together: a waiting reward shows the button in their place.
            var bar = TaskBarLayout.Build(row, "ProgressBar", MiddleRight, new Vector2(-24, 26), new Vector2(236, 26), Theme.Green);
            // Parented to the bar's own object, so switching that object off hides the numbers as
            // well.
            var numbersObj = Node(bar.SceneObject, "ProgressText", BottomRight, new Vector2(0, -40), new Vector2(300, 46));
            var numbers = Label(numbersObj, string.Empty, Theme.TextSmall, Theme.Text, TextAlign.Right, bold: true);

            // As wide as the bar, 236, because it takes over the same end of the row.
            var buttonObj = Node(row, CollectButtonName, MiddleRight, new Vector2(-16, 0), new Vector2(236, 100));
            var button = UiBuilder.Button(buttonObj, Theme.Green);
            var cash = Node(buttonObj, "CashIcon", MiddleLeft, new Vector2(18, 0), new Vector2(48, 48));
            Picture(cash, cashIcon);
            var captionObj = Node(buttonObj, "Text", MiddleLeft, new Vector2(72, 0), new Vector2(150, 60));
            var caption = Label(captionObj, "Collect", Theme.TextBody, Theme.Text, bold: true);
            caption.Shadow = true;
            // A new row therefore starts in the progress state, with the bar visible and the
            // button hidden.
            buttonObj.SetActive(false);

            // The button has no click listener at this point; the component receives it as
            // rewardBtn, along with both background colours to choose between.
            var ui = row.AddComponent<AchievementUI>();
            ui.title = title;
            ui.desc = desc;
            ui.icon = icon;
            ui.rewardBtn = button;
            ui.progressBar = bar;
            ui.progressBarText = numbers;
            ui.backgroundImage = background;
            ui.availableColor = Theme.PanelLight;
            ui.completedColor = CompletedColor;
            return row;
        });
    }
}
