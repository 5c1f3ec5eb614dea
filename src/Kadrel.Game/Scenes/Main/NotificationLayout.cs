using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tweening;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The notification banner: its own layer above the popups, and the banner template that drops
/// in from the top edge, stays a few seconds and slides away again. It never takes presses.
/// </summary>
public static class NotificationLayout
{
    public const string LayerName = "NotificationUI";
    public const int LayerSortOrder = 110;
    public static readonly Vector2 Size = new(1000, 184);
    private static readonly Vector2 Shown = new(0, 36);
    private static readonly Vector2 Hidden = new(0, -230);
    private static readonly Color Backdrop = new(16, 21, 35, 245);

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var layer = ctx.Scene.CreateRoot(LayerName, sortOrder: LayerSortOrder);
        layer.Transform.Stretch();
        ctx.UI.containerUI = layer;
        ctx.UI.notificationPrefab = Template();
    }

    public static Template Template() => new("IngameNotification", () =>
    {
        var root = new SceneObject("IngameNotification");
        root.Transform.Place(TopCenter, Hidden, Size, TopCenter);

        // The group first, so the animation's fade finds it before the card.
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Card(root, Theme.Amber, Theme.RadiusCard + 4, raycast: false);
        var body = root.CreateChild("Body");
        body.Transform.Stretch(4, 4, 4, 4);
        Card(body, Backdrop, Theme.RadiusCard, raycast: false);

        var tile = Node(body, "IconTile", MiddleLeft, new Vector2(24, 0), new Vector2(136, 136));
        Card(tile, Theme.PanelLight, 24, raycast: false);
        var icon = Picture(Node(tile, "Icon", Center, Vector2.Zero, new Vector2(112, 112)), null);

        var titleObj = Node(body, "Title", TopLeft, new Vector2(184, 30), new Vector2(Size.X - 220, 56));
        var title = Label(titleObj, string.Empty, Theme.TextBody + 2, Theme.Amber, TextAlign.Left, bold: true);
        var descObj = Node(body, "Description", TopLeft, new Vector2(184, 94), new Vector2(Size.X - 220, 52));
        var desc = Label(descObj, string.Empty, Theme.TextBody, Theme.Text, TextAlign.Left);

        // In clip time; the banner plays it at a fifth of the speed: in 0.4 s, up 4 s, out 0.5 s.
        var player = root.AddComponent<AnimationPlayer>();
        var script = root.AddComponent<IngameNotificationScript>();
        script.icon = icon;
        script.titleText = title;
        script.descText = desc;
        script.headSlotBottom = Shown.Y + Size.Y;
        player.AddClip(Clip(IngameNotificationScript.AnimationState, Hidden, Shown), script.OnAnimationComplete);

        // The same at the foot, mirrored: it rises from below the bottom edge.
        player.AddClip(Clip(IngameNotificationScript.FootAnimationState, -Hidden, -Shown), script.OnAnimationComplete);
        return root;
    });

    private static AnimationClip Clip(string name, Vector2 hidden, Vector2 shown) =>
        new(
            name,
            1f,
            new AnimationTrack(
                string.Empty,
                AnimatedProperty.AnchoredPosition,
                new Keyframe(0f, hidden),
                new Keyframe(0.08f, shown, Ease.OutBack),
                new Keyframe(IngameNotificationScript.LeavesAt, shown),
                new Keyframe(1f, hidden, Ease.InSine)),
            new AnimationTrack(
                string.Empty,
                AnimatedProperty.Alpha,
                new Keyframe(0f, Vector2.Zero),
                new Keyframe(0.05f, Vector2.One),
                new Keyframe(0.92f, Vector2.One),
                new Keyframe(1f, Vector2.Zero)));
}
