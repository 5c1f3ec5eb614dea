using System.Numerics;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>The play area between the top bar and the task menu: taps land here; the gun sits in the middle.</summary>
public static class PlayAreaLayout
{
    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var area = ctx.Scene.CreateRoot("TapArea", sortOrder: 0);
        area.Transform.Stretch(top: 340, bottom: 380);

        // Invisible but hit: the whole play area takes presses.
        var hit = area.AddComponent<Image>();
        hit.Color = new Kadrel.Engine.Rendering.Color(0, 0, 0, 0);
        area.AddComponent<PointerArea>();

        var gun = Node(area, "GunDisplay", Center, new Vector2(0, -40), new Vector2(620, 372));
        Picture(gun, ctx.Content.Get("guns/gun1"));

        var hint = Node(area, "TapHint", BottomCenter, new Vector2(0, -40), new Vector2(800, 60));
        Label(hint, "Tap anywhere to fire", Theme.TextBody, Theme.TextMuted);
    }
}
