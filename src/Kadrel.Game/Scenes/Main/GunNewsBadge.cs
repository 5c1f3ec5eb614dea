using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The red badge that counts gun categories with news. It belongs on the guns button of the left
/// menu, which is laid out after the play area, so it moves onto that button when the scene wakes.
/// </summary>
public sealed class GunNewsBadge : Component
{
    public const string ButtonPath = "BottomUI/LeftMenu/GunsButton";
    public const float Size = 64f;

    /// <summary>Builds the badge, hidden; the roster shows it when a category has news.</summary>
    public static SceneObject Build(MainSceneContext ctx, SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var badge = Node(holder, "GunNotif", TopRight, new Vector2(14, -14), new Vector2(Size, Size));
        badge.Transform.Pivot = new Vector2(1, 0);
        Picture(badge, ctx.Content.Get("ui/news_badge"));
        var text = LabelChild(badge, "GunNotifText", "0", Theme.TextSmall, Theme.Text, bold: true);
        text.ShrinkToFit = false;
        badge.AddComponent<GunNewsBadge>();
        badge.SetActive(false);
        return badge;
    }

    protected override void Awake() => Mount();

    /// <summary>Moves the badge to the top-right corner of the guns button, where it is drawn over it.</summary>
    private void Mount()
    {
        var slash = ButtonPath.IndexOf('/', StringComparison.Ordinal);
        SceneObject? button = null;
        foreach (var root in SceneObject.Scene?.RootObjects ?? [])
        {
            if (root.Name == ButtonPath[..slash])
            {
                button = root.FindChild(ButtonPath[(slash + 1)..]);
                break;
            }
        }

        if (button is null)
        {
            Log.Warning("guns", $"No {ButtonPath} for the gun news badge; it stays in the play area.");
            return;
        }

        SceneObject.SetParent(button);
        Transform.Place(TopRight, new Vector2(14, -14), new Vector2(Size, Size), new Vector2(1, 0));
    }
}
