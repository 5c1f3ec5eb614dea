using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>What <see cref="PopupFrame.Build"/> makes: the popup object, its body and its close button.</summary>
public sealed record PopupParts(SceneObject Root, SceneObject Body, Button Close, TextLabel Title);

/// <summary>
/// The chrome every popup of the main screen shares, so they all look alike: a bordered card
/// centred on the screen with a title at the top left and a round close button at the top right.
/// The card itself takes presses, so nothing behind it is hit.
/// </summary>
public static class PopupFrame
{
    public const float HeaderHeight = 140f;
    public static readonly Vector2 CloseSize = new(104, 104);

    /// <summary>Builds the frame under <paramref name="parent"/> (null for a template's root).</summary>
    public static PopupParts Build(SceneObject? parent, string name, string title, Vector2 size, Vector2 position, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var root = parent is null ? new SceneObject(name) : parent.CreateChild(name);
        root.Transform.Place(Center, position, size, Center);

        // The group comes first so that animations and fades of the popup find it before the card.
        root.AddComponent<CanvasGroup>();
        Card(root, Theme.PanelBorder, Theme.RadiusCard + 4);

        var body = root.CreateChild("Body");
        body.Transform.Stretch(4, 4, 4, 4);
        Card(body, Theme.Panel, Theme.RadiusCard, raycast: false);

        var titleObj = Node(body, "Title", TopLeft, new Vector2(48, 38), new Vector2(size.X - 360, 72));
        var titleLabel = Label(titleObj, title, Theme.TextTitle, Theme.Text, TextAlign.Left, bold: true);
        titleLabel.Shadow = true;

        var closeObj = Node(body, "CloseButton", TopRight, new Vector2(-28, 26), CloseSize);
        Card(closeObj, Theme.PanelLight, CloseSize.X / 2);
        var close = closeObj.AddComponent<Button>();
        Picture(Node(closeObj, "Icon", Center, Vector2.Zero, new Vector2(52, 52)), content.Get("ui/close"));
        return new PopupParts(root, body, close, titleLabel);
    }

    /// <summary>
    /// Makes the popup one that is kept in the scene and opened again and again: a
    /// <see cref="CachedPopup"/> switching the frame's drawing group, closed by the close button.
    /// </summary>
    public static CachedPopup Keep(PopupParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var cached = parts.Root.AddComponent<CachedPopup>();
        cached.canvas = parts.Root.GetComponent<CanvasGroup>();
        parts.Close.OnClick.AddListener(cached.onClose);
        return cached;
    }

    /// <summary>A thin rule across the body under the header.</summary>
    public static void Divider(SceneObject body, float y)
    {
        ArgumentNullException.ThrowIfNull(body);
        var line = body.CreateChild("Divider");
        line.Transform.AnchorMin = new Vector2(0, 0);
        line.Transform.AnchorMax = new Vector2(1, 0);
        line.Transform.Pivot = new Vector2(0.5f, 0);
        line.Transform.SizeDelta = new Vector2(-64, 3);
        line.Transform.AnchoredPosition = new Vector2(0, y);
        Card(line, Theme.PanelBorder with { A = 200 }, 1.5f, raycast: false);
    }
}
