using Kadrel.Engine.UI;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The popup layer of the main screen, under "OverlayUI": first the dimming background (so every
/// popup draws over it), then the kept popups, hidden until the popup manager opens them.
/// </summary>
public static class PopupLayout
{
    public const string BackgroundName = "PopupBackground";

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var overlay = ctx.Overlay;
        ctx.UI.overlayUI = overlay;

        // While it shows at all, the full-screen dim takes every press: taps never reach the play area.
        var dim = Fill(overlay, BackgroundName);
        var group = dim.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        Card(dim, Theme.Dim, 0, raycast: true);
        var background = dim.AddComponent<PopupBackground>();
        background.cg = group;
        ctx.UI.popupBackground = background;

        ctx.UI.upgradePopup = PopupUpgrades.Build(ctx, overlay);
        ctx.UI.achievementPopup = PopupAchievements.Build(ctx, overlay);
        ctx.UI.gunUnlockPopup = PopupGuns.Build(ctx, overlay);
        ctx.UI.settingsPopup = PopupSettings.Build(ctx, overlay);
        ctx.UI.ratePopup = PopupFeedback.Template(ctx.Content);
        ctx.UI.quitPopup = PopupQuit.Template(ctx.Content);
        ctx.ManagerParent.AddComponent<BackKey>().ui = ctx.UI;
        ctx.ManagerParent.AddComponent<Hotkeys>().ui = ctx.UI;
        var drop = ctx.ManagerParent.AddComponent<SaveDropImport>();
        drop.ui = ctx.UI;
        drop.overlay = overlay;
        drop.popupTemplate = ImportPopupLayout.Template(ctx.Content);
    }
}
