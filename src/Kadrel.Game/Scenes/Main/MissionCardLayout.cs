/*
 * Builds the daily mission list and hands its parts to the mission component, without filling in
 * any mission data. Build puts a one-column grid on the list object and stores the header, the
 * container, a row template and the reward's fly-in on ctx.Missions. RowTemplate wraps a factory
 * that creates the objects of one row and gives their references to a DailyMissionUI on that row.
 * The TopUI root has to exist before Build runs, because the target of the fly-in is looked up
 * there once.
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
/// The daily missions in the task menu: the header with the countdown, and one row per mission
/// ("MissionList/MissionRow"), each with its icon, description and bar or its Collect button
/// ("CollectButton").
/// </summary>
public static class MissionCardLayout
{
    public const string RowName = "MissionRow";
    public const string CollectButtonName = "CollectButton";
    public static readonly Vector2 RowSize = new(984, 80);
    /// <summary>
    /// Together with the height of RowSize this puts a row every 80 + 8 = 88 pixels, so three rows
    /// take 3 * 88 - 8 = 256.
    /// </summary>
    public const float RowSpacing = 8f;

    /// <summary>A collected mission's row: the panel with a green cast.</summary>
    public static readonly Color RewardedColor = new(36, 82, 68);

    public static void Build(MainSceneContext ctx, TextLabel header, SceneObject list)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var grid = list.AddComponent<GridLayout>();
        grid.Columns = 1;
        grid.CellSize = RowSize;
        grid.Spacing = new Vector2(0, RowSpacing);

        var missions = ctx.Missions;
        missions.missionHeaderText = header;
        missions.dailyMissionContainer = list;
        missions.dailyMissionPrefab = RowTemplate(ctx.Content);
        missions.skillAnim = FlyInTemplates.Skill(ctx.Content);
        // Without a TopUI root the ?. leaves skillTarget null instead of throwing, so a wrong
        // build order does not show up here.
        missions.skillTarget = ctx.Scene.RootObjects.FirstOrDefault(r => r.Name == "TopUI")?.FindChild("SkillPointTotalUI");
    }

    public static Template RowTemplate(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Fetched outside the factory, so the icon is looked up once per template and shared by
        // the rows made from it.
        var spIcon = content.Get("ui/sp");
        return new Template(RowName, () =>
        {
            var row = new SceneObject(RowName);
            row.Transform.Place(TopLeft, Vector2.Zero, RowSize);
            var background = Card(row, Theme.PanelLight, 20, raycast: false);

            var iconObj = Node(row, "Icon", MiddleLeft, new Vector2(10, 0), new Vector2(68, 68));
            iconObj.Transform.Pivot = MiddleLeft;
            var icon = Picture(iconObj, null);

            var titleObj = Node(row, "Title", MiddleLeft, new Vector2(92, 0), new Vector2(440, 50));
            titleObj.Transform.Pivot = MiddleLeft;
            var title = Label(titleObj, string.Empty, Theme.TextSmall, Theme.Text, TextAlign.Left, bold: true);

            // Starts at 984 - 16 - 430 = 538, only 6 pixels right of the title, which ends at 92 +
            // 440 = 532. Widening either one makes them overlap.
            var progress = Node(row, "ProgressBar", MiddleRight, new Vector2(-16, 0), new Vector2(430, 60));
            progress.Transform.Pivot = MiddleRight;
            var bar = TaskBarLayout.Build(progress, "Bar", MiddleLeft, Vector2.Zero, new Vector2(240, 22), Theme.Amber);
            var textObj = Node(progress, "ProgressText", MiddleRight, Vector2.Zero, new Vector2(176, 50));
            textObj.Transform.Pivot = MiddleRight;
            var text = Label(textObj, "0 / 0", Theme.TextSmall, Theme.TextMuted, TextAlign.Right, bold: true);

            // Covers x 724 to 974 and so lies over the progress block, which covers 538 to 968.
            // The two are alternatives, and a new row starts with the button inactive.
            var success = Node(row, CollectButtonName, MiddleRight, new Vector2(-10, 0), new Vector2(250, 64));
            success.Transform.Pivot = MiddleRight;
            var button = UiBuilder.Button(success, Theme.Amber);
            var sp = Node(success, "Icon", MiddleLeft, new Vector2(16, 0), new Vector2(44, 44));
            sp.Transform.Pivot = MiddleLeft;
            Picture(sp, spIcon);
            var captionObj = Node(success, "Text", MiddleLeft, new Vector2(68, 0), new Vector2(166, 50));
            captionObj.Transform.Pivot = MiddleLeft;
            var caption = Label(captionObj, "Collect", Theme.TextSmall, Theme.Text, bold: true);
            caption.Shadow = true;
            success.SetActive(false);

            var ui = row.AddComponent<DailyMissionUI>();
            ui.background = background;
            ui.title = title;
            ui.icon = icon;
            ui.progressBar = progress;
            ui.successButton = success;
            // The same colour the card was created with, so a row set back to bgColor looks like a
            // new one.
            ui.bgColor = Theme.PanelLight;
            ui.successBgColor = RewardedColor;
            ui.progressText = text;
            ui.taskProgressBar = bar;
            ui.successRewardButton = button;
            return row;
        });
    }
}
