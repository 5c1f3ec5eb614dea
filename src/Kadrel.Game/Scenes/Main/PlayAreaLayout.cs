using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The play area between the top bar and the task menu: taps land here; the gun sits in the
/// middle with one display per category, the hand indicator below it, and the layer where bullet
/// holes and floating SP numbers appear above everything else of the area.
/// </summary>
public static class PlayAreaLayout
{
    public static readonly Vector2 GunSize = new(620, 372);

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var taps = ctx.Taps;
        var area = ctx.Scene.CreateRoot("TapArea", sortOrder: 0);
        area.Transform.Stretch(top: 340, bottom: 380);

        // Invisible but hit: the whole play area takes presses.
        var hit = area.AddComponent<Image>();
        hit.Color = Color.Clear;
        area.AddComponent<PointerArea>().Pressed += _ => taps.OnScreenTap();

        // What stays still is drawn first; the gun and the marks of the taps, which change with
        // every shot, come last and next to each other, so a shot redraws only around them.
        var hand = GunHandIndicator.Build(ctx, area, taps);
        hand.Transform.AnchoredPosition = new Vector2(0, 250);

        var hint = Node(area, "TapHint", BottomCenter, new Vector2(0, -40), new Vector2(800, 60));
        Label(hint, "Tap anywhere to fire", Theme.TextBody, Theme.TextMuted);
        hint.AddComponent<TapAnimation>();
        area.AddComponent<TapHint>().hint = hint;

        taps.guns = GunCatalog.Load(ctx.Content);
        BuildGun(ctx, area);
        TutorialLayout.Build(ctx, area, area.FindChild("GunDisplay")!);

        // Holes and numbers draw over the gun.
        var feedback = Fill(area, "TapFeedback");
        taps.containerUI = feedback;
        taps.decals = [ctx.Content.Get("fx/bullet_hole")];
        taps.decalPrefab = TapFeedbackTemplates.BulletHole(taps.decals[0]);
        taps.SPAnim = TapFeedbackTemplates.FloatingNumber();

        // The gun's name and multiplier stay readable over the marks.
        GunHandIndicator.BuildLabels(hand, area);

        // Cases come over the marks of the taps, so a case is never hidden under a hole.
        CaseLayout.Build(ctx, area);

        taps.notifObj = GunNewsBadge.Build(ctx, area);
    }

    /// <summary>The gun display: it kicks as a whole, recoils inside, and shows the category in hand.</summary>
    private static void BuildGun(MainSceneContext ctx, SceneObject area)
    {
        var taps = ctx.Taps;
        var gun = Node(area, "GunDisplay", Center, new Vector2(0, -60), GunSize);
        taps.gunContainer = gun;

        // The recoil turns around the grip rather than the middle of the picture.
        var recoilNode = Fill(gun, "Recoil");
        recoilNode.Transform.Pivot = new Vector2(0.3f, 0.62f);
        var recoil = recoilNode.AddComponent<GunRecoil>();
        taps.gunRecoil = recoil;

        taps.pistolContainer = Display(recoilNode, "PistolDisplay", taps);
        taps.smgContainer = Display(recoilNode, "SMGDisplay", taps);
        taps.rifleContainer = Display(recoilNode, "RifleDisplay", taps);
        taps.sniperContainer = Display(recoilNode, "SniperDisplay", taps);
        taps.knifeContainer = Display(recoilNode, "KnifeDisplay", taps);

        var flash = Node(recoilNode, "MuzzleFlash", Center, Vector2.Zero, new Vector2(170, 170));
        var flashImage = Picture(flash, ctx.Content.Get("fx/muzzle_flash"));
        flashImage.Alpha = 0;
        recoil.muzzleFlash = flashImage;

        // Muzzles of the five silhouettes (600 × 360 art) in display pixels from the centre,
        // nudged forward so the flash bursts from the barrel. The knife has none.
        var k = GunSize.X / 600f;
        recoil.muzzles =
        [
            Muzzle(535, 97, k),
            Muzzle(558, 123, k),
            Muzzle(591, 131, k),
            Muzzle(595, 171, k),
            null,
        ];
    }

    private static Vector2 Muzzle(float x, float y, float scale) => new Vector2((x - 300f + 34f) * scale, (y - 180f) * scale);

    /// <summary>One category's picture; a tap on it fires without leaving a hole.</summary>
    private static SceneObject Display(SceneObject parent, string name, TapManager taps)
    {
        var display = Fill(parent, name);
        var image = display.AddComponent<Image>();
        image.Color = Color.Clear;
        display.AddComponent<PointerArea>().Pressed += _ => taps.OnGunTap();
        display.SetActive(false);
        return display;
    }
}
