using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// A copy of the layers under a small picture that changes frame after frame in one place while
/// what lies under it holds still (a hint pulsing over the gun), kept in a texture the size of
/// the part it covers. Its redraw then costs a copy of bytes and the layers from the picture up,
/// where it cost every layer from the background: on a software renderer that is most of it.
/// The copy is taken from the frame being drawn, as the shade's copy is, and every frame's
/// layers under the picture are compared with the ones it was taken from: a change that reaches
/// into it ends it.
/// </summary>
internal sealed class Underlay : IDisposable
{
    /// <summary>Of the window, at most this share is kept: a small picture's part, grown for its motion.</summary>
    public const int MaxShareOfWindow = 8;

    private DrawList baked = new();
    private DrawList next = new();
    private RenderTexture2D texture;
    private PixelRect area;
    private int layers;
    private bool valid;
    private CanvasViewport bakedView;
    private Color bakedClear;

    // What changed in the frame before: the first command that did and the part it lay in.
    private int lastFirst = -1;
    private PixelRect lastPart;

    /// <summary>Window parts drawn over the copy, for diagnostics and tests.</summary>
    public long PartsOver { get; private set; }

    /// <summary>Copies taken, for diagnostics and tests.</summary>
    public long Taken { get; private set; }

    /// <summary>
    /// Draws the parts of a frame drawn in part, those the copy holds over it, and takes a new
    /// copy first when one picture changed in the same place as in the frame before. The parts
    /// are left scissored to nothing in particular; the caller draws the letterbox bars over
    /// them. Returns which parts were drawn, as bits (the first <see cref="FrameDiff.MaxBoxes"/>).
    /// </summary>
    public int Draw(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, ReadOnlySpan<PixelRect> parts)
    {
        Check(graphics, view, clear);

        // The part the lowest changed command lies in, the same command as in the frame before
        // by preference: a pulsing hint's columns, not a label that ticked beside it.
        var prefix = DrawList.Compare(graphics.Previous, graphics.Current).Prefix;
        Span<int> changed = stackalloc int[Math.Min(parts.Length, 32)];
        var first = -1;
        for (var i = 0; i < changed.Length; i++)
        {
            changed[i] = FirstChangedIn(graphics, view, parts[i], prefix);
            if (changed[i] > 0 && (first < 0 || changed[i] == lastFirst))
            {
                first = changed[i];
            }
        }

        var part = default(PixelRect);
        for (var i = 0; i < changed.Length; i++)
        {
            if (first > 0 && changed[i] == first)
            {
                part = part.Width == 0 ? parts[i] : Union(part, parts[i]);
            }
        }

        var drawn = 0;
        var taken = false;
        if (first > 0 && !(valid && Contains(area, part)) && first == lastFirst && Overlap(part, lastPart) * 4 >= Area(part) * 3)
        {
            taken = Take(graphics, view, clear, width, height, first, Grown(part, width, height));
        }

        lastFirst = first;
        lastPart = part;
        if (!valid)
        {
            return 0;
        }

        for (var i = 0; i < parts.Length && i < 32; i++)
        {
            var p = parts[i];
            if (!Contains(area, p) || graphics.PanelOver(p, view, 0, out _) >= 0)
            {
                continue;
            }

            // Taking the copy drew the whole frame over its part.
            drawn |= 1 << i;
            if (taken)
            {
                continue;
            }

            RaylibGraphics.Scissor(p, height);
            CopyBack(p, height);
            graphics.Replay(view, height, p, clear, from: layers);
            PartsOver++;
        }

        return drawn;
    }

    /// <summary>Lets the copy go: the frames are kept elsewhere from now on.</summary>
    public void Forget() => valid = false;

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            var frame = Rlgl.GetActiveFramebuffer();
            Rl.UnloadRenderTexture(texture);
            Rlgl.EnableFramebuffer(frame);
        }

        texture = default;
        valid = false;
        lastFirst = -1;
        baked.Clear();
        next.Clear();
    }

    /// <summary>Whether the copy still shows the frame's first commands where it lies; it is let go of when not.</summary>
    private void Check(RaylibGraphics graphics, in CanvasViewport view, Color clear)
    {
        if (!valid)
        {
            return;
        }

        var current = graphics.Current;
        if (view != bakedView || clear != bakedClear || current.Count <= layers || ClipDepth(current, layers) != 0)
        {
            valid = false;
            return;
        }

        next.CopyFrom(current, layers);
        Span<CanvasBox> boxes = stackalloc CanvasBox[FrameDiff.MaxBoxes];
        var kind = graphics.Changes(view, baked, next, boxes, out var count);
        if (kind == RedrawKind.None)
        {
            return;
        }

        var width = (int)view.WindowSize.X;
        var height = (int)view.WindowSize.Y;
        foreach (var box in boxes[..count])
        {
            if (kind == RedrawKind.Full || Overlap(PixelRect.Covering(box, view, width, height), area) > 0)
            {
                valid = false;
                return;
            }
        }

        // Changes elsewhere: compared from now on with the commands as they are.
        (baked, next) = (next, baked);
    }

    /// <summary>
    /// The first command from <paramref name="prefix"/> on that differs from the frame before's
    /// in the same place and reaches into the part; -1 when none does.
    /// </summary>
    private static int FirstChangedIn(RaylibGraphics graphics, in CanvasViewport view, PixelRect part, int prefix)
    {
        var current = graphics.Current;
        var previous = graphics.Previous;
        var box = part.ToCanvas(view);
        var depth = ClipDepth(current, prefix);
        for (var i = prefix; i < current.Count; i++)
        {
            ref readonly var c = ref current[i];
            if ((i >= previous.Count || !c.SameAs(previous[i])) && graphics.BoundsAt(i, view.Scale).Intersects(box))
            {
                // Layers under a clip cannot be drawn apart from it.
                return depth == 0 && c.Kind is DrawCommandKind.Sprite or DrawCommandKind.Rect or DrawCommandKind.Text ? i : -1;
            }

            depth += ClipStep(c);
        }

        return -1;
    }

    /// <summary>
    /// Draws the frame's first <paramref name="count"/> commands into the part, copies them, and
    /// draws the rest over them: the part then shows the frame, and the copy what lies under it.
    /// </summary>
    private bool Take(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, int count, PixelRect part)
    {
        valid = false;
        if (Area(part) * MaxShareOfWindow > (long)width * height || !EnsureTexture(part.Width, part.Height))
        {
            return false;
        }

        RaylibGraphics.Scissor(part, height);
        graphics.Replay(view, height, part, clear, to: count);

        // GL counts rows from the bottom; the copy keeps the part in its bottom left corner.
        int x0 = part.X, y0 = height - (part.Y + part.Height);
        Blit((uint)Rlgl.GetActiveFramebuffer(), texture.Id, x0, y0, 0, 0, part.Width, part.Height);
        RaylibGraphics.Scissor(part, height);
        graphics.Replay(view, height, part, clear, from: count);
        LetterboxBars.Draw(view);
        RaylibGraphics.Scissor(PixelRect.Unbounded, height);

        baked.CopyFrom(graphics.Current, count);
        layers = count;
        area = part;
        bakedView = view;
        bakedClear = clear;
        valid = true;
        Taken++;
        return true;
    }

    /// <summary>Copies the kept pixels of a part inside the copy's into the framebuffer being drawn.</summary>
    private void CopyBack(PixelRect part, int height)
    {
        // Drawn as a picture, pixel for pixel and unblended, not copied as bytes: a software
        // renderer must first finish every pixel it was given for a framebuffer it copies into,
        // which wakes all its threads once more in the frame; drawn, the copy joins the rest.
        var fromX = part.X - area.X;
        var fromY = area.Y + area.Height - (part.Y + part.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RaylibGraphics.Scissor(part, height);
        Rl.DrawTexturePro(
            texture.Texture,
            new Rectangle(fromX, fromY, part.Width, -part.Height), // the copy's rows are stored bottom first
            new Rectangle(part.X, part.Y, part.Width, part.Height),
            System.Numerics.Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies a rectangle between two framebuffers, corners from the bottom left, leaving the one being drawn bound.</summary>
    private static void Blit(uint from, uint to, int fromX, int fromY, int toX, int toY, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var active = (uint)Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(0x8CA8, from);
        Rlgl.BindFramebuffer(0x8CA9, to);

        // Unscissored: a software renderer then copies bytes rather than drawing the copy.
        Rlgl.DisableScissorTest();
        Backdrop.BlitFramebuffer(fromX, fromY, fromX + width, fromY + height, toX, toY, toX + width, toY + height, 0x4000);
        Rlgl.EnableFramebuffer(active);
    }

    private bool EnsureTexture(int width, int height)
    {
        if (texture.Id != 0 && texture.Texture.Width >= width && texture.Texture.Height >= height)
        {
            return true;
        }

        // Grows to the largest part asked for, so a picture that pulses makes it once.
        width = Math.Max(width, texture.Texture.Width);
        height = Math.Max(height, texture.Texture.Height);
        return Backdrop.Make(ref texture, width, height);
    }

    /// <summary>The part grown by a quarter of its size on every side, for the picture's motion, within the window.</summary>
    private static PixelRect Grown(PixelRect part, int width, int height)
    {
        int dx = (part.Width + 3) / 4, dy = (part.Height + 3) / 4;
        var x0 = Math.Max(0, part.X - dx);
        var y0 = Math.Max(0, part.Y - dy);
        var x1 = Math.Min(width, part.X + part.Width + dx);
        var y1 = Math.Min(height, part.Y + part.Height + dy);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static int ClipDepth(DrawList list, int end)
    {
        var depth = 0;
        for (var i = 0; i < end && i < list.Count; i++)
        {
            depth += ClipStep(list[i]);
        }

        return depth;
    }

    private static int ClipStep(in DrawCommand c) => c.Kind switch
    {
        DrawCommandKind.ClipBegin => 1,
        DrawCommandKind.ClipEnd => -1,
        _ => 0,
    };

    private static bool Contains(PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    private static long Area(PixelRect r) => (long)r.Width * r.Height;

    private static long Overlap(PixelRect a, PixelRect b) => Area(a.Intersect(b));

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
