using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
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

    /// <summary>Where the row list of a list popup starts, under its explanation.</summary>
    public const float ListTop = 236f;
    public const float ListRowSpacing = 12f;
    public const float ListPadding = 8f;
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

    /// <summary>The pill at a list popup's top right, beside the close button, that counts what is done ("3/40").</summary>
    public static TextLabel CountPill(SceneObject body, Color card, Color ink)
    {
        ArgumentNullException.ThrowIfNull(body);
        var pill = Node(body, "Progress", TopRight, new Vector2(-152, 42), new Vector2(180, 64));
        Card(pill, card, 32, raycast: false);
        return LabelChild(pill, "ProgressText", "0/0", Theme.TextBody, ink, bold: true);
    }

    /// <summary>A list popup's line of explanation under the title, wrapped from the top.</summary>
    public static TextLabel Explanation(SceneObject body, string name, string text, float width)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Paragraph(Node(body, name, TopLeft, new Vector2(48, 128), new Vector2(width, 90)), text, Theme.TextSmall, Theme.TextMuted, TextAlign.Left);
    }

    /// <summary>A list popup's rows: a recycling list filling the body under a divider.</summary>
    public static RecyclingList RowList(SceneObject body, string name, float rowHeight, Template rowTemplate)
    {
        ArgumentNullException.ThrowIfNull(body);
        Divider(body, ListTop - 10);
        var listObj = body.CreateChild(name);
        listObj.Transform.Stretch(20, ListTop, 20, 20);
        var list = listObj.AddComponent<RecyclingList>();
        list.RowHeight = rowHeight;
        list.Spacing = ListRowSpacing;
        list.Padding = ListPadding;
        list.RowTemplate = rowTemplate;
        return list;
    }
}
