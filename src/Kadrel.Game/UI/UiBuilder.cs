using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.UI;

/// <summary>Small factories for the standard pieces of every layout: cards, labels, pictures, buttons.</summary>
public static class UiBuilder
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>An empty object placed in its parent, its pivot at the anchor: TopRight places its top right corner.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.Place(anchor, position, size);
        return obj;
    }

    /// <summary>An empty object stretched over its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.Stretch();
        return obj;
    }

    /// <summary>A rounded card of a flat colour.</summary>
    public static Image Card(SceneObject obj, Color color, float radius = Theme.RadiusCard, bool raycast = true)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A picture that does not take pointer input.</summary>
    public static Image Picture(SceneObject obj, Sprite? sprite, Color? tint = null)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;

        // A missing picture draws nothing rather than a blank white panel.
        image.Color = sprite is null ? Color.Clear : tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static TextLabel Label(SceneObject obj, string text, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.Bold = bold;
        return label;
    }

    /// <summary>A label of running text: wrapped to its box's width and set from its top.</summary>
    public static TextLabel Paragraph(SceneObject obj, string text, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = Label(obj, text, size, color, align, bold);
        label.Wrap = true;
        label.VerticalAlign = TextVerticalAlign.Top;
        return label;
    }

    /// <summary>A label child stretched over its parent.</summary>
    public static TextLabel LabelChild(SceneObject parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var obj = Fill(parent, name);
        return Label(obj, text, size, color, align, bold);
    }

    /// <summary>A card that is a button, with an optional caption child "Text".</summary>
    public static Button Button(SceneObject obj, Color color, string? caption = null, float textSize = Theme.TextBody)
    {
        Card(obj, color, Theme.RadiusButton);
        var button = obj.AddComponent<Button>();
        if (caption is not null)
        {
            LabelChild(obj, "Text", caption, textSize, Theme.Text, bold: true);
        }

        return button;
    }
}
