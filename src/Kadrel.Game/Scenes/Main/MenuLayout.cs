using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The menus around the play area: upgrades, guns and achievements on the left; the bonus advert,
/// leaderboards and settings on the right; the task menu with missions and practice at the bottom.
/// Each menu slides off its edge ("Hide") while a popup is up and back ("Show") when it closes.
/// Also lays out the popup layer and the notification banner, which the menu buttons lead to.
/// </summary>
public static class MenuLayout
{
    public const float ButtonSize = 150f;

    /// <summary>The task menu: the missions header and three mission rows.</summary>
    public const float TaskMenuHeight = 378f;

    /// <summary>From the foot of the screen to the task menu's.</summary>
    public const float TaskMenuMargin = 24f;

    public const string TaskMenuName = "TaskMenu";
    public const float SlideSeconds = 0.3f;
    public const string BadgeName = "UpgradeNotif";
    public const string BadgeTextName = "UpgradeNotifText";
    public const string AchievementBadgeName = "AchievementNotif";

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var ui = ctx.UI;
        var bottom = ctx.Scene.CreateRoot("BottomUI", sortOrder: 20);
        bottom.Transform.Stretch();

        var left = Node(bottom, "LeftMenu", MiddleLeft, new Vector2(24, -60), new Vector2(ButtonSize, 3 * ButtonSize + 60));
        var upgrades = MenuButton(ctx, left, "UpgradesButton", 0, "ui/upgrades", "Upgrades");
        upgrades.OnClick.AddListener(ui.openUpgradesPopup);
        MenuButton(ctx, left, "GunsButton", 1, "ui/guns", "Guns").OnClick.AddListener(ui.OpenGunUnlockPopup);
        var awards = MenuButton(ctx, left, "AchievementsButton", 2, "ui/achievements", "Awards");
        awards.OnClick.AddListener(ui.OpenAchievementPopup);
        AddSlide(left, new Vector2(-(ButtonSize + 80), 0));

        var right = Node(bottom, "RightMenu", MiddleRight, new Vector2(-24, -60), new Vector2(ButtonSize, 3 * ButtonSize + 60));
        MenuButton(ctx, right, "AdButton", 0, "ui/advert", "Bonus").OnClick.AddListener(ui.OpenBonusPopup);
        LeaderboardButton(MenuButton(ctx, right, "LeaderboardsButton", 1, "ui/leaderboards", "Ranks"), ui);
        MenuButton(ctx, right, "SettingsButton", 2, "ui/settings", "Settings").OnClick.AddListener(ui.OpenSettingsPopup);
        AddSlide(right, new Vector2(ButtonSize + 80, 0));

        var task = Node(bottom, TaskMenuName, BottomCenter, new Vector2(0, -TaskMenuMargin), new Vector2(1032, TaskMenuHeight));
        Card(task, Theme.Panel, Theme.RadiusCard);
        var title = Node(task, "Title", TopLeft, new Vector2(32, 20), new Vector2(660, 60));
        var header = Label(title, "DAILY MISSIONS", Theme.TextSmall, Theme.TextMuted, TextAlign.Left, bold: true);
        var practice = Node(task, "PracticeButton", TopRight, new Vector2(-24, 16), new Vector2(300, 70));
        UiBuilder.Button(practice, Theme.PanelLight, "Practice", Theme.TextSmall);
        var missions = Node(task, "MissionList", TopLeft, new Vector2(24, 102), new Vector2(984, TaskMenuHeight - 102 - 20));
        MissionCardLayout.Build(ctx, header, missions);
        AddSlide(task, new Vector2(0, TaskMenuHeight + 60));

        ui.leftMenu = left;
        ui.rightMenu = right;
        ui.taskMenu = task;
        ui.uiAtlas = new UiAtlas(ctx.Content);

        ctx.Upgrades.notifObj = Badge(upgrades.SceneObject, BadgeName, BadgeTextName);
        ctx.Stats.notifObj = Badge(awards.SceneObject, AchievementBadgeName, Kadrel.Game.Records.StatsManager.BadgeTextName);
        ctx.Stats.allAchievements = Kadrel.Game.Records.AchievementCatalog.Load(ctx.Content);
        ctx.Upgrades.allUpgrades = UpgradeCatalog.Load(ctx.Content);

        PopupLayout.Build(ctx);
        NotificationLayout.Build(ctx);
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

    /// <summary>
    /// The leaderboard button starts inactive (grey icon, muted caption, button off) and comes alive
    /// once the games service is found to run here.
    /// </summary>
    private static void LeaderboardButton(Button button, UIManager ui)
    {
        var obj = button.SceneObject;
        button.OnClick.AddListener(ui.OpenLeaderboards);
        button.Enabled = false;
        var script = obj.AddComponent<LeaderboardButtonScript>();
        script.btnImage = obj.FindChild("Icon")?.GetComponent<Image>();
        script.text = obj.FindChild("Caption")?.GetComponent<TextLabel>();
        if (script.btnImage is not null)
        {
            script.btnImage.Grey = true;
        }

        if (script.text is not null)
        {
            script.text.Color = Theme.TextMuted;
        }

        if (PlayServicesManager.instance is { } services)
        {
            services.leaderboardBtn = obj;
        }
    }

    /// <summary>The "Hide" and "Show" states: from the resting place by <paramref name="offset"/> and back.</summary>
    private static void AddSlide(SceneObject menu, Vector2 offset)
    {
        var rest = menu.Transform.AnchoredPosition;
        var away = rest + offset;
        var player = menu.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip(
            Kadrel.Game.UI.UIManager.HideState,
            SlideSeconds,
            new AnimationTrack(string.Empty, AnimatedProperty.AnchoredPosition, new Keyframe(0, rest), new Keyframe(SlideSeconds, away, Ease.InOutSine))));
        player.AddClip(new AnimationClip(
            Kadrel.Game.UI.UIManager.ShowState,
            SlideSeconds,
            new AnimationTrack(string.Empty, AnimatedProperty.AnchoredPosition, new Keyframe(0, away), new Keyframe(SlideSeconds, rest, Ease.OutCubic))));
    }

    /// <summary>A round count badge on a menu button's top right corner, hidden until there is something to count.</summary>
    private static SceneObject Badge(SceneObject button, string name, string textName)
    {
        var badge = Node(button, name, TopRight, new Vector2(14, -14), new Vector2(60, 60));
        Card(badge, Theme.Green, 30, raycast: false);
        LabelChild(badge, textName, "0", Theme.TextSmall, Theme.Text, bold: true);
        badge.SetActive(false);
        return badge;
    }
}
