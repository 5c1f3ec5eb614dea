/*
 * Each method wraps a factory lambda in a template, so calling it builds nothing; a new object
 * with its own components is made whenever the factory runs. Neither mark takes raycasts, so it
 * cannot stand between the next tap and what lies under it.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;

namespace Kadrel.Game.Scenes.Main;

/// <summary>The marks a tap leaves: the bullet hole and the floating SP number.</summary>
public static class TapFeedbackTemplates
{
    public const float HoleSize = 104f;
    public const float NumberSeconds = 0.9f;

    public static Template BulletHole(Sprite? picture) => new("BulletDecal", () =>
    {
        var obj = new SceneObject("BulletDecal");
        obj.Transform.Place(UiBuilder.Center, Vector2.Zero, new Vector2(HoleSize, HoleSize));
        var image = obj.AddComponent<Image>();
        image.Sprite = picture;
        // With no picture the image is tinted clear, so a missing sprite shows nothing instead of
        // a plain white square.
        image.Color = picture is null ? Color.Clear : Color.White;
        image.RaycastTarget = false;
        obj.AddComponent<BulletDecal>();
        return obj;
    });

    public static Template FloatingNumber() => new("TapNumber", () =>
    {
        var obj = new SceneObject("TapNumber");
        obj.Transform.Place(UiBuilder.Center, Vector2.Zero, new Vector2(420, 84));
        var group = obj.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var label = UiBuilder.Label(obj, string.Empty, Theme.TextLarge + 4, Theme.Amber, bold: true);
        label.Shadow = true;
        label.RaycastTarget = false;
        var anim = obj.AddComponent<TextAnimation>();
        anim.text = label;
        anim.animationDuration = NumberSeconds;
        // The animation is told to leave the object alive when it ends, so removing or reusing it
        // falls to other code.
        anim.destroyOnComplete = false;
        return obj;
    });
}
