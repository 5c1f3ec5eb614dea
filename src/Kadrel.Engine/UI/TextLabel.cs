using System.Numerics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A text label. Lines are measured and wrapped only when the text, size or width changes, so a
/// label that keeps its text costs nothing per frame.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly List<string> lines = [];
    private readonly List<float> lineWidths = [];
    private string text = string.Empty;
    private float laidOutSize = -1;
    private float laidOutWidth = -1;
    private bool dirty = true;

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(text, value) && text != value)
            {
                text = value;
                dirty = true;
            }
        }
    }

    public float FontSize { get; set; } = 40;

    public bool Bold { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    /// <summary>Breaks at spaces to fit the width; otherwise one line per '\n'.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the font (down to 60 %) when the longest line would overflow the width.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Spacing between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>A soft drop shadow under the text.</summary>
    public bool Shadow { get; set; }

    internal override void Draw(IGraphics graphics, float groupAlpha)
    {
        var color = Color.WithAlphaFactor(groupAlpha);
        if (color.A == 0 || text.Length == 0)
        {
            return;
        }

        var t = Transform;
        var scale = MathF.Abs(t.WorldScale.Y);
        var quad = CanvasQuad();
        var topLeft = quad.TopLeft;
        var width = quad.Size.X;
        var size = FontSize * scale;
        if (size < 1f)
        {
            return;
        }

        // Lines are laid out in local units, so a label that scales (a kick, a popup's scale-in)
        // keeps its layout and only draws larger or smaller.
        Layout(graphics, FontSize, t.Size.X);
        var drawSize = EffectiveSize(FontSize, t.Size.X) * scale;
        var lineHeight = drawSize * LineSpacing;
        var blockHeight = (lines.Count - 1) * lineHeight + drawSize;
        var y = VerticalAlign switch
        {
            TextVerticalAlign.Top => topLeft.Y,
            TextVerticalAlign.Bottom => topLeft.Y + quad.Size.Y - blockHeight,
            _ => topLeft.Y + ((quad.Size.Y - blockHeight) * 0.5f),
        };
        var ratio = drawSize / FontSize;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = lineWidths[i] * ratio;
            var x = Align switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + width - w,
                _ => topLeft.X + ((width - w) * 0.5f),
            };
            if (Shadow)
            {
                var offset = MathF.Max(2f, drawSize * 0.06f);
                graphics.DrawText(lines[i], new Vector2(x + offset, y + offset), drawSize, new Color(0, 0, 0, (byte)(color.A * 0.45f)), Bold);
            }

            graphics.DrawText(lines[i], new Vector2(x, y), drawSize, color, Bold);
            y += lineHeight;
        }
    }

    /// <summary>Width of the widest line at the label's font size, for layouts that fit around text.</summary>
    public float MeasureWidth(IGraphics graphics)
    {
        Layout(graphics, FontSize, Transform.Size.X);
        var max = 0f;
        foreach (var w in lineWidths)
        {
            max = MathF.Max(max, w);
        }

        return max;
    }

    private float EffectiveSize(float size, float width)
    {
        if (!ShrinkToFit || Wrap || width <= 0)
        {
            return size;
        }

        var widest = 0f;
        foreach (var w in lineWidths)
        {
            widest = MathF.Max(widest, w);
        }

        return widest > width ? MathF.Max(size * 0.6f, size * width / widest) : size;
    }

    private void Layout(IGraphics graphics, float size, float width)
    {
        if (!dirty && laidOutSize == size && laidOutWidth == width)
        {
            return;
        }

        dirty = false;
        laidOutSize = size;
        laidOutWidth = width;
        lines.Clear();
        lineWidths.Clear();
        // A one-line label (the common case) is laid out without allocating.
        if (!Wrap && !text.Contains('\n', StringComparison.Ordinal))
        {
            AddLine(graphics, text, size);
            return;
        }

        foreach (var paragraph in text.Split('\n'))
        {
            if (!Wrap)
            {
                AddLine(graphics, paragraph, size);
                continue;
            }

            var current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && graphics.MeasureText(candidate, size, Bold).X > width)
                {
                    AddLine(graphics, current, size);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            AddLine(graphics, current, size);
        }
    }

    private void AddLine(IGraphics graphics, string line, float size)
    {
        lines.Add(line);
        lineWidths.Add(graphics.MeasureText(line, size, Bold).X);
    }
}
