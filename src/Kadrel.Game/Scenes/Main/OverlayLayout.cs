using Kadrel.Game.UI;

namespace Kadrel.Game.Scenes.Main;

/// <summary>The overlay layer above everything on the main screen, and the fly-in templates.</summary>
public static class OverlayLayout
{
    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var overlay = ctx.Scene.CreateRoot("OverlayUI", sortOrder: 100);
        overlay.Transform.Stretch();
        ctx.Overlay = overlay;

        ctx.Score.overlayUI = overlay;
        ctx.Score.cashUI = FlyInTemplates.Cash(ctx.Content);
        ctx.Score.skillUI = FlyInTemplates.Skill(ctx.Content);
        ctx.Stats.cashAnim = ctx.Score.cashUI;
    }
}
