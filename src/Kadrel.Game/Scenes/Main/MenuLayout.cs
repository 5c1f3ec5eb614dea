using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The menus around the play area: upgrades, guns and achievements on the left; the bonus advert,
/// leaderboards and settings on the right; the task menu with missions and practice at the bottom.
/// </summary>
public static class MenuLayout
{
    public const float ButtonSize = 150f;

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var bottom = ctx.Scene.CreateRoot("BottomUI", sortOrder: 20);
        bottom.Transform.Stretch();

        var left = Node(bottom, "LeftMenu", MiddleLeft, new Vector2(24, -60), new Vector2(ButtonSize, 3 * ButtonSize + 60));
        left.Transform.Pivot = MiddleLeft;
        MenuButton(ctx, left, "UpgradesButton", 0, "ui/upgrades", "Upgrades");
        MenuButton(ctx, left, "GunsButton", 1, "ui/guns", "Guns");
        MenuButton(ctx, left, "AchievementsButton", 2, "ui/achievements", "Awards");

        var right = Node(bottom, "RightMenu", MiddleRight, new Vector2(-24, -60), new Vector2(ButtonSize, 3 * ButtonSize + 60));
        right.Transform.Pivot = MiddleRight;
        MenuButton(ctx, right, "AdButton", 0, "ui/advert", "Bonus");
        MenuButton(ctx, right, "LeaderboardsButton", 1, "ui/leaderboards", "Ranks");
        MenuButton(ctx, right, "SettingsButton", 2, "ui/settings", "Settings");

        var task = Node(bottom, "TaskMenu", BottomCenter, new Vector2(0, -24), new Vector2(1032, 330));
        task.Transform.Pivot = BottomCenter;
        Card(task, Theme.Panel, Theme.RadiusCard);
        var title = Node(task, "Title", TopLeft, new Vector2(32, 20), new Vector2(600, 50));
        Label(title, "DAILY MISSIONS", Theme.TextSmall, Theme.TextMuted, TextAlign.Left, bold: true);
        var practice = Node(task, "PracticeButton", TopRight, new Vector2(-24, 16), new Vector2(300, 70));
        practice.Transform.Pivot = TopRight;
        UiBuilder.Button(practice, Theme.PanelLight, "Practice", Theme.TextSmall);
        var missions = Node(task, "MissionList", TopLeft, new Vector2(24, 100), new Vector2(984, 210));
        Card(missions, Theme.PanelLight, 22, raycast: false);
    }

    /// <summary>A square icon button with a caption, in slot <paramref name="index"/> of a side menu.</summary>
    public static Button MenuButton(MainSceneContext ctx, SceneObject menu, string name, int index, string icon, string caption)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var obj = Node(menu, name, TopCenter, new Vector2(0, index * (ButtonSize + 30)), new Vector2(ButtonSize, ButtonSize));
        var button = UiBuilder.Button(obj, Theme.Panel);
        var iconObj = Node(obj, "Icon", TopCenter, new Vector2(0, 18), new Vector2(80, 80));
        Picture(iconObj, ctx.Content.Get(icon));
        var captionObj = Node(obj, "Caption", BottomCenter, new Vector2(0, -10), new Vector2(ButtonSize - 8, 40));
        Label(captionObj, caption, 28, Theme.Text, bold: true);
        return button;
    }
}
