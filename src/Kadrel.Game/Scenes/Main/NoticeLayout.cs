using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Tapping;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>A short floating message on a dark pill that rises and fades, then removes itself.</summary>
public static class NoticeLayout
{
    /// <summary>Drawn at half size: the popup that shows it scales it up to where it is read.</summary>
    public static Template Template(string name) => new(name, () =>
    {
        var root = new SceneObject(name);
        root.Transform.Place(Center, Vector2.Zero, new Vector2(440, 44));
        root.AddComponent<CanvasGroup>();
        Card(root, new Color(16, 21, 35, 235), 22, raycast: false);
        var label = LabelChild(root, "Text", string.Empty, 22, Theme.Text, bold: true);
        var anim = root.AddComponent<TextAnimation>();
        anim.text = label;
        anim.animationDuration = 1.6f;
        anim.destroyOnComplete = true;
        return root;
    });
}
