using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Progression;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The timed bonus on the main screen and the offers that pay with adverts: the advert button's
/// multiplier tag, time left and news dot, the bonus popup behind the button, and the
/// welcome-back offer of offline earnings. Runs after the menus are laid out.
/// </summary>
public static class BonusLayout
{
    public const string TimeName = "RemainingTime";
    public const string NotifName = "BonusNotif";
    public const string TagName = "Multiplier";

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ctx.UI.bonusPopup = BonusPopupLayout.Template(ctx.Content);
        ctx.Score.offlineNotifierQuestion = OfflineNotifierLayout.Template(ctx.Content);

        var button = FindRoot(ctx.Scene, BonusManager.MenuRootName)?.FindChild(BonusManager.AdButtonPath);
        if (button is null)
        {
            Log.Warning("bonus", "The main screen has no advert button; the bonus shows only in its popup.");
            return;
        }

        Decorate(ctx, button);
    }

    private static void Decorate(MainSceneContext ctx, SceneObject button)
    {
        var caption = button.FindChild("Caption");
        var size = button.Transform.SizeDelta;

        // The bonus manager writes the time into the first label of the button, so this one
        // comes before the caption.
        var timeObj = Node(button, TimeName, BottomCenter, new Vector2(0, -10), new Vector2(size.X - 8, 40));
        var time = Label(timeObj, string.Empty, 28, Theme.Amber, bold: true);
        time.Enabled = false;
        caption?.SetAsLastSibling();

        var dot = Node(button, NotifName, TopLeft, new Vector2(-12, -12), new Vector2(48, 48));
        Picture(dot, ctx.Content.Get("ui/news_badge"));
        dot.SetActive(false);

        // The live multiplier sits exactly on the badge drawn into the advert icon, so the badge
        // always tells the multiplier of the moment.
        var tag = button.CreateChild(TagName);
        tag.Transform.Place(TopLeft, new Vector2(95, 75), new Vector2(52, 52), Center);
        Card(tag, new Color(13, 17, 32), 26, raycast: false);
        var disc = Fill(tag, "Disc");
        disc.Transform.Stretch(4, 4, 4, 4);
        Card(disc, Theme.Amber, 22, raycast: false);
        var multiplier = LabelChild(disc, "multiplierTxt", BonusButton.MultiplierText(AdvertManager.instance?.GetSkillBonusMultiplier() ?? 2f), 28, new Color(13, 17, 32), bold: true);
        multiplier.ShrinkToFit = true;

        var bonusButton = button.AddComponent<BonusButton>();
        bonusButton.timeText = time;
        bonusButton.captionText = caption?.GetComponent<TextLabel>();
    }

    private static SceneObject? FindRoot(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.Name == name)
            {
                return root;
            }
        }

        return null;
    }
}
