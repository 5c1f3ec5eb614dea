using System.Numerics;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>An axis-aligned rectangle in canvas pixels, from its minimum to its maximum corner.</summary>
internal readonly record struct CanvasBox(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly CanvasBox Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>Larger than any canvas: what a command with unreadable coordinates might touch.</summary>
    public static readonly CanvasBox Everything = new(-1e9f, -1e9f, 1e9f, 1e9f);

    public bool IsEmpty => !(MaxX > MinX && MaxY > MinY);

    public float Area => IsEmpty ? 0f : (MaxX - MinX) * (MaxY - MinY);

    public CanvasBox Union(CanvasBox other) => IsEmpty ? other : other.IsEmpty ? this
        : new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    public CanvasBox Intersect(CanvasBox other) =>
        new(MathF.Max(MinX, other.MinX), MathF.Max(MinY, other.MinY), MathF.Min(MaxX, other.MaxX), MathF.Min(MaxY, other.MaxY));

    public bool Intersects(CanvasBox other) => !Intersect(other).IsEmpty;

    public CanvasBox Grow(float by) => IsEmpty ? this : new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    /// <summary>
    /// This box without the part <paramref name="cover"/> takes, where what is left is one
    /// rectangle (the cover reaches over a whole side); otherwise the box as it is. Empty when the
    /// cover takes it all.
    /// </summary>
    public CanvasBox Less(CanvasBox cover)
    {
        if (IsEmpty || cover.IsEmpty || !Intersects(cover))
        {
            return this;
        }

        var spansY = cover.MinY <= MinY && cover.MaxY >= MaxY;
        var spansX = cover.MinX <= MinX && cover.MaxX >= MaxX;
        if (spansX && spansY)
        {
            return Empty;
        }

        if (spansY && cover.MinX <= MinX)
        {
            return this with { MinX = cover.MaxX };
        }

        if (spansY && cover.MaxX >= MaxX)
        {
            return this with { MaxX = cover.MinX };
        }

        if (spansX && cover.MinY <= MinY)
        {
            return this with { MinY = cover.MaxY };
        }

        if (spansX && cover.MaxY >= MaxY)
        {
            return this with { MaxY = cover.MinY };
        }

        return this;
    }
}

internal enum RedrawKind
{
    /// <summary>The frame draws what the last one drew: show the kept picture again.</summary>
    None,

    /// <summary>Only a part of the picture changed: draw that rectangle again.</summary>
    Part,

    /// <summary>Draw everything.</summary>
    Full,
}

/// <summary>
/// Works out which part of the canvas a frame changed from the frame before: the pixels its new
/// commands may touch and the pixels the commands it dropped had touched. Pixels outside that
/// area are drawn by the same commands in the same order in both frames, so they are unchanged.
/// </summary>
internal static class FrameDiff
{
    /// <summary>Above this share of the canvas a partial redraw saves too little to be worth its bookkeeping.</summary>
    public const float MaxPartShare = 0.5f;

    /// <summary>Canvas pixels of safety around every command, for filtering and rounding at its edges.</summary>
    public const float EdgeMargin = 3f;

    /// <summary>
    /// How many separate rectangles a partial redraw may have; more changes are merged. A stream
    /// of taps shows the gun, a hole, five numbers and the labels they change at once: merging
    /// any two of those far apart would draw much of the screen.
    /// </summary>
    public const int MaxBoxes = 16;

    /// <summary>How many opaque panels drawn over the changes are looked at to hide them.</summary>
    public const int MaxCovers = 4;

    /// <summary>
    /// The parts of the canvas to draw again after <paramref name="before"/> to show
    /// <paramref name="after"/>: up to <see cref="MaxBoxes"/> rectangles, written to
    /// <paramref name="boxes"/>, when the kind is <see cref="RedrawKind.Part"/>.
    /// </summary>
    /// <param name="before">The frame on screen.</param>
    /// <param name="after">The frame to show.</param>
    /// <param name="textCover">The box, from a text's top left, that drawing it at a font size, bold or not, may change.</param>
    /// <param name="canvasSize">The canvas, outside which the letterbox bars hide everything.</param>
    /// <param name="pixelsPerCanvasPixel">How large the window shows the canvas, which decides how far filtering spreads a picture's edges.</param>
    /// <param name="boxes">Room for <see cref="MaxBoxes"/> rectangles.</param>
    /// <param name="count">How many rectangles were written.</param>
    public static RedrawKind Find(DrawList before, DrawList after, Func<string, float, bool, CanvasBox> textCover, Vector2 canvasSize, float pixelsPerCanvasPixel, Span<CanvasBox> boxes, out int count)
    {
        count = 0;
        var (prefix, suffix) = DrawList.Compare(before, after);
        var oldEnd = before.Count - suffix;
        var newEnd = after.Count - suffix;
        if (prefix == oldEnd && prefix == newEnd)
        {
            return RedrawKind.None;
        }

        // Pair the commands between the shared ends in order, skipping over the few that came
        // or went. Pixels outside every unpaired or changed command's bounds are drawn by the same
        // commands in the same order in both frames, so only those bounds need drawing again.
        // A change wholly under an opaque panel that both frames draw later (an open popup over
        // the screen's ticking labels) needs nothing drawn: that panel paints its pixels over.
        Span<CanvasBox> coverRoom = stackalloc CanvasBox[MaxCovers];
        ReadOnlySpan<CanvasBox> covers = coverRoom[..Covers(after, newEnd, coverRoom)];
        var canvas = new CanvasBox(0f, 0f, canvasSize.X, canvasSize.Y);
        int i = prefix, j = prefix;
        while (i < oldEnd && j < newEnd)
        {
            if (before[i].SameAs(after[j]))
            {
                i++;
                j++;
                continue;
            }

            var (skipOld, skipNew) = Resync(before, i, oldEnd, after, j, newEnd);
            for (var k = 0; k < skipOld; k++)
            {
                if (!Add(boxes, ref count, before[i + k], textCover, pixelsPerCanvasPixel, canvas, covers))
                {
                    return RedrawKind.Full;
                }
            }

            for (var k = 0; k < skipNew; k++)
            {
                if (!Add(boxes, ref count, after[j + k], textCover, pixelsPerCanvasPixel, canvas, covers))
                {
                    return RedrawKind.Full;
                }
            }

            i += skipOld;
            j += skipNew;
        }

        for (; i < oldEnd; i++)
        {
            if (!Add(boxes, ref count, before[i], textCover, pixelsPerCanvasPixel, canvas, covers))
            {
                return RedrawKind.Full;
            }
        }

        for (; j < newEnd; j++)
        {
            if (!Add(boxes, ref count, after[j], textCover, pixelsPerCanvasPixel, canvas, covers))
            {
                return RedrawKind.Full;
            }
        }

        if (count == 0)
        {
            // Only commands off the canvas changed; the bars hide them.
            return RedrawKind.None;
        }

        var area = 0f;
        foreach (var box in boxes[..count])
        {
            area += box.Area;
        }

        return area > MaxPartShare * canvas.Area ? RedrawKind.Full : RedrawKind.Part;
    }

    /// <summary>
    /// The canvas area a command may touch, edges included; a picture's only where it has ink,
    /// once its texture is made.
    /// </summary>
    public static CanvasBox BoundsOf(in DrawCommand command, Func<string, float, bool, CanvasBox> textCover, float pixelsPerCanvasPixel)
    {
        var q = command.Quad;
        CanvasBox box;
        switch (command.Kind)
        {
            case DrawCommandKind.Text:
                var cover = textCover(command.Text ?? string.Empty, command.Size, command.Flag);
                if (cover.IsEmpty)
                {
                    return CanvasBox.Empty;
                }

                box = new CanvasBox(q.Pivot.X + cover.MinX, q.Pivot.Y + cover.MinY, q.Pivot.X + cover.MaxX, q.Pivot.Y + cover.MaxY);
                break;
            case DrawCommandKind.Sprite:
                box = InkOf(command) is { } t
                    ? t.Ink.Bounds(q, t.Colour.Width, t.Colour.Height, pixelsPerCanvasPixel)
                    : QuadBox(q);
                if (box.IsEmpty)
                {
                    return box;
                }

                break;
            case DrawCommandKind.Rect:
                box = QuadBox(q);

                // Rounded corners are drawn from a disc whose soft rim reaches a little past the rectangle.
                if (command.Size > 0f)
                {
                    box = box.Grow(MathF.Min(command.Size, MathF.Min(q.Size.X, q.Size.Y)) * 0.15f);
                }

                break;
            default:
                box = new CanvasBox(q.Pivot.X, q.Pivot.Y, q.Pivot.X + q.Size.X, q.Pivot.Y + q.Size.Y);
                break;
        }

        return float.IsFinite(box.MinX) && float.IsFinite(box.MinY) && float.IsFinite(box.MaxX) && float.IsFinite(box.MaxY)
            ? box.Grow(EdgeMargin)
            : CanvasBox.Everything;
    }

    /// <summary>The bounding box of a quad turned about its pivot.</summary>
    public static CanvasBox QuadBox(in Kadrel.Engine.Rendering.DrawQuad q)
    {
        var topLeft = -q.Origin;
        if (q.Rotation == 0f)
        {
            return new CanvasBox(q.Pivot.X + topLeft.X, q.Pivot.Y + topLeft.Y, q.Pivot.X + topLeft.X + q.Size.X, q.Pivot.Y + topLeft.Y + q.Size.Y);
        }

        var (sin, cos) = MathF.SinCos(q.Rotation * MathF.PI / 180f);
        var box = CanvasBox.Empty;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = topLeft.X + ((corner & 1) != 0 ? q.Size.X : 0f);
            var y = topLeft.Y + ((corner & 2) != 0 ? q.Size.Y : 0f);
            var px = q.Pivot.X + (x * cos) - (y * sin);
            var py = q.Pivot.Y + (x * sin) + (y * cos);
            box = new CanvasBox(MathF.Min(box.MinX, px), MathF.Min(box.MinY, py), MathF.Max(box.MaxX, px), MathF.Max(box.MaxY, py));
        }

        return box;
    }

    /// <summary>
    /// The texture whose ink tells where a picture's command draws: the one it was drawn with.
    /// A command drawn with a texture since replaced has none; its quad bounds whatever it drew.
    /// </summary>
    private static SpriteTexture? InkOf(in DrawCommand command) =>
        command.Sprite?.BackendHandle is SpriteTexture { Usable: true } t && t.Generation == command.Picture ? t : null;

    private static bool IsClip(in DrawCommand c) => c.Kind is DrawCommandKind.ClipBegin or DrawCommandKind.ClipEnd;

    /// <summary>Adds a rectangle to the set, merging it with those it overlaps, or with the one it grows least when the set is full.</summary>
    private static void Add(Span<CanvasBox> boxes, ref int count, CanvasBox box)
    {
        if (box.IsEmpty)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            // Overlapping boxes become one only where that draws no more pixels than the two:
            // the gun kicking over where it was, a label growing. Two changes that merely touch
            // (a rising number at the gun's corner) stay apart, and their overlap is drawn twice,
            // which is harmless, since a box is drawn whole from the bottom layer up.
            if (boxes[i].Intersects(box) && box.Union(boxes[i]).Area <= box.Area + boxes[i].Area)
            {
                // The merged box may now reach others: take it out and add it again.
                box = box.Union(boxes[i]);
                boxes[i] = boxes[--count];
                i = -1;
            }
        }

        if (count < boxes.Length)
        {
            boxes[count++] = box;
            return;
        }

        var best = 0;
        var bestGrowth = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var growth = boxes[i].Union(box).Area - boxes[i].Area;
            if (growth < bestGrowth)
            {
                best = i;
                bestGrowth = growth;
            }
        }

        boxes[best] = boxes[best].Union(box);
    }

    /// <summary>How far the search for commands common to both frames looks ahead past a difference.</summary>
    private const int ResyncWindow = 8;

    /// <summary>
    /// How many commands to skip in each frame, from a pair that differs, to reach the nearest
    /// pair that is the same again (fewest skipped first); one each when none is near.
    /// </summary>
    private static (int Old, int New) Resync(DrawList before, int i, int oldEnd, DrawList after, int j, int newEnd)
    {
        for (var total = 1; total <= 2 * ResyncWindow; total++)
        {
            for (var skipOld = Math.Max(0, total - ResyncWindow); skipOld <= Math.Min(total, ResyncWindow); skipOld++)
            {
                var skipNew = total - skipOld;
                if (i + skipOld < oldEnd && j + skipNew < newEnd && before[i + skipOld].SameAs(after[j + skipNew]))
                {
                    return (skipOld, skipNew);
                }
            }
        }

        return (1, 1);
    }

    /// <summary>
    /// Adds what a command may touch on the canvas, less what the covers hide; false when it
    /// changes clipping, which can reach anywhere.
    /// </summary>
    private static bool Add(Span<CanvasBox> boxes, ref int count, in DrawCommand command, Func<string, float, bool, CanvasBox> textCover, float pixelsPerCanvasPixel, CanvasBox canvas, ReadOnlySpan<CanvasBox> covers)
    {
        if (IsClip(command))
        {
            return false;
        }

        // A picture whose ink is known column by column adds a box for each: a turning knife
        // needs its low blade's strip drawn, not the box round it and its hilt.
        if (command.Kind == DrawCommandKind.Sprite && InkOf(command) is { } t)
        {
            Span<CanvasBox> columns = stackalloc CanvasBox[PictureInk.ColumnCount];
            var written = t.Ink.ColumnBounds(command.Quad, t.Colour.Width, t.Colour.Height, pixelsPerCanvasPixel, columns);
            if (written >= 0 && AllFinite(columns[..written]))
            {
                foreach (var column in columns[..written])
                {
                    Add(boxes, ref count, Visible(column.Grow(EdgeMargin), canvas, covers));
                }

                return true;
            }
        }

        Add(boxes, ref count, Visible(BoundsOf(command, textCover, pixelsPerCanvasPixel), canvas, covers));
        return true;
    }

    /// <summary>What of a box lies on the canvas and is not wholly hidden by a cover.</summary>
    private static CanvasBox Visible(CanvasBox box, CanvasBox canvas, ReadOnlySpan<CanvasBox> covers)
    {
        box = box.Intersect(canvas);
        foreach (var cover in covers)
        {
            box = box.Less(cover);
        }

        return box;
    }

    private static bool AllFinite(ReadOnlySpan<CanvasBox> boxes)
    {
        foreach (var b in boxes)
        {
            if (!float.IsFinite(b.MinX) || !float.IsFinite(b.MinY) || !float.IsFinite(b.MaxX) || !float.IsFinite(b.MaxY))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The largest opaque, unturned, unclipped rectangles among the commands from
    /// <paramref name="sharedFrom"/> on, which both frames draw alike after every change, each
    /// less its rounded corners: whatever lies wholly inside one ends up painted over. Returns how
    /// many were written.
    /// </summary>
    public static int Covers(DrawList frame, int sharedFrom, Span<CanvasBox> covers)
    {
        var depth = 0;
        for (var i = 0; i < sharedFrom; i++)
        {
            depth += ClipStep(frame[i]);
        }

        var count = 0;
        for (var i = sharedFrom; i < frame.Count; i++)
        {
            ref var c = ref frame[i];
            depth += ClipStep(c);
            if (depth != 0 || c.Kind != DrawCommandKind.Rect || c.Color.A != 255 || c.Quad.Rotation != 0f)
            {
                continue;
            }

            // The corners of a rounded panel let what is under them show, and its soft edge too.
            var inset = MathF.Max(0f, c.Size) + EdgeMargin;
            var box = QuadBox(c.Quad);
            box = new CanvasBox(box.MinX + inset, box.MinY + inset, box.MaxX - inset, box.MaxY - inset);
            if (box.IsEmpty || !float.IsFinite(box.Area))
            {
                continue;
            }

            if (count < covers.Length)
            {
                covers[count++] = box;
                continue;
            }

            var smallest = 0;
            for (var k = 1; k < count; k++)
            {
                if (covers[k].Area < covers[smallest].Area)
                {
                    smallest = k;
                }
            }

            if (box.Area > covers[smallest].Area)
            {
                covers[smallest] = box;
            }
        }

        return count;
    }

    private static int ClipStep(in DrawCommand c) => c.Kind switch
    {
        DrawCommandKind.ClipBegin => 1,
        DrawCommandKind.ClipEnd => -1,
        _ => 0,
    };
}
