using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// A copy of what lies under a translucent shade over the whole canvas (a popup's or an
/// announcement's), the shade included, kept in a texture the size of the window. While
/// something animates over the shade, a redrawn pixel then costs a copy from the texture and the
/// layers over the shade, instead of the whole screen under it again: on a software renderer
/// that is most of the cost. Where the layers under the shade change (a label ticking under it),
/// those parts are drawn again and copied in. They are drawn where the frame is drawn and copied
/// pixel for pixel, since a software renderer may round a picture's edge one shade apart in a
/// texture and in the window.
/// </summary>
internal sealed partial class Backdrop : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColourBufferBit = 0x4000;
    private const int GlTexture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;

    private DrawList next = new();
    private DrawList baked = new();
    private RenderTexture2D texture;

    // The copy as it was before the shade was drawn into it, with the commands it shows: when
    // the shade starts to go, the screen under it is caught up from there, not drawn whole again.
    private DrawList plainBaked = new();
    private RenderTexture2D plain;
    private bool plainValid;
    private (int Width, int Height) failedSize;
    private bool valid;
    private bool holdsShade;

    // How many of the commands the copy was made of lie at the shade and under it.
    private int bakedTop;
    private CanvasViewport bakedView;
    private Color bakedClear;

    // The copies hold their rows top first when the frame is drawn in the window, whose rows
    // Mesa keeps top first: a copy between them is then a copy of bytes, where one between
    // opposite orders is a shader turning every row over.
    private bool topFirst;

    /// <summary>Frames drawn over the kept copy, for diagnostics and tests.</summary>
    public long FramesOver { get; private set; }

    /// <summary>Pixels drawn again to bring the copy up to the frames, for diagnostics and tests.</summary>
    public long PixelsCaughtUp { get; private set; }

    /// <summary>
    /// Brings the copy up to the recorded frame, inside the frame's drawing: what changed under
    /// the shade is drawn into the framebuffer, in the boxes written to <paramref name="drawn"/>,
    /// and copied from there. Those boxes then show only the layers under the shade, and need the
    /// rest drawn over them. Returns how many of the frame's first commands the copy shows, or 0
    /// when the frame is to be drawn without it.
    /// </summary>
    /// <param name="graphics">The recorded frame and the one before.</param>
    /// <param name="view">How the canvas maps into the window.</param>
    /// <param name="clear">The colour under everything.</param>
    /// <param name="width">The framebuffer's width in pixels.</param>
    /// <param name="height">The framebuffer's height in pixels.</param>
    /// <param name="framebufferShowsPrevious">Whether the framebuffer still shows the frame before, as drawn at this view.</param>
    /// <param name="redrawn">How many of the framebuffer's pixels the frame draws again.</param>
    /// <param name="drawn">Room for <see cref="FrameDiff.MaxBoxes"/> boxes.</param>
    /// <param name="count">How many boxes were written.</param>
    public int Prepare(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, bool framebufferShowsPrevious, long redrawn, Span<CanvasBox> drawn, out int count)
    {
        count = 0;
        var inWindow = Rlgl.GetActiveFramebuffer() == 0;
        if (inWindow != topFirst)
        {
            Dispose();
            topFirst = inWindow;
        }

        // A picture under the shade drawn sharper since is a change the copy catches up with, like any other.
        var same = valid && view == bakedView && clear == bakedClear;
        var top = graphics.BackdropLayers();
        if (top == 0)
        {
            // The shade has gone at once, leaving the screen the copy holds: one more copy shows it.
            if (same && !holdsShade && CatchUp(graphics, view, clear, width, height, graphics.Current.Count, drawn, out count))
            {
                valid = false;
                FramesOver++;
                return graphics.Current.Count;
            }

            Dispose();
            return 0;
        }

        if (!EnsureTexture(width, height))
        {
            return 0;
        }

        // What it holds, caught up: the shade and what lies under it (and the layers over the
        // shade that held still), or, while the shade changes (fades in or out), only what lies
        // under it.
        var held = !holdsShade ? top - 1 : top + StillLayersHeld(graphics, top);
        int layers;
        if (same && held > 0 && OnlyUnder(graphics, held))
        {
            // Only the screen under the shade changed (a label ticking): drawing that straight
            // costs less than catching the copy up and copying it back, which waits until
            // something over the shade changes.
            return 0;
        }

        if (same && held > 0 && CatchUp(graphics, view, clear, width, height, held, drawn, out count))
        {
            layers = held;
        }
        else if (same && holdsShade && top > 1 && BackToPlain(graphics, view, clear, width, height, top - 1, drawn, out count))
        {
            layers = top - 1;
        }
        else if (StartOver(graphics, view, clear, width, height, top, framebufferShowsPrevious, drawn, out count)
            || StartOver(graphics, view, clear, width, height, top - 1, framebufferShowsPrevious, drawn, out count))
        {
            // The copy's commands: baking swapped them into the list it holds.
            layers = baked.Count;
            valid = true;
            plainValid = false;
            bakedView = view;
            bakedClear = clear;
        }
        else
        {
            valid = false;
            count = 0;
            return 0;
        }

        if (layers < top && ShadeHolds(graphics, top))
        {
            // The shade holds still again: it is drawn into the copy, over what lies under it.
            AddShade(graphics, view, clear, width, height, top);
            layers = top;
        }

        holdsShade = layers >= top;
        if (holdsShade && redrawn * 4 >= (long)width * height)
        {
            layers = AddStillLayers(graphics, view, clear, width, height, layers, drawn, ref count);
        }

        bakedTop = top;
        FramesOver++;
        return layers;
    }

    /// <summary>
    /// How many layers over the shade the copy holds, as they lie in this frame's list: the
    /// shade's place in it moves when something under the shade comes or goes (a bullet hole
    /// fading), and with it theirs. Counted from the shade's place in the list the copy was made
    /// of, the copy keeps holding just the shade and what lay under it, and catches up only
    /// where that changed, rather than taking in the layers after it, which may be moving.
    /// </summary>
    private int StillLayersHeld(RaylibGraphics graphics, int top)
    {
        var still = Math.Max(0, baked.Count - bakedTop);
        return top + still < graphics.Current.Count ? still : 0;
    }

    /// <summary>
    /// Adds to the copy the layers over it that are drawn as in the frame before, when much of
    /// what lies over them changes (the rays under a fading card): while that goes on, each
    /// frame copies them instead of drawing them again. They are drawn over the copy in the
    /// framebuffer, on the whole canvas, and copied back, which leaves the whole canvas in
    /// <paramref name="drawn"/>. Returns how many commands the copy then shows.
    /// </summary>
    private int AddStillLayers(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, int layers, Span<CanvasBox> drawn, ref int count)
    {
        // Where the frame before drew the same shade at the same place in its list, its
        // commands after it line up with this frame's.
        var previous = graphics.Previous;
        var current = graphics.Current;
        var end = layers;
        while (end < previous.Count && end < current.Count && current[end].SameAs(previous[end])
            && current[end].Kind is not (DrawCommandKind.ClipBegin or DrawCommandKind.ClipEnd))
        {
            end++;
        }

        if (end == layers || end >= graphics.Current.Count)
        {
            return layers;
        }

        var canvas = new CanvasBox(0f, 0f, graphics.Canvas.X, graphics.Canvas.Y);
        var part = PixelRect.Covering(canvas, view, width, height);
        var frame = (uint)Rlgl.GetActiveFramebuffer();
        Blit(texture.Id, topFirst, frame, false, part, height);
        graphics.Replay(view, height, part, clear, from: layers, to: end);
        Blit(frame, false, texture.Id, topFirst, part, height);
        RaylibGraphics.Scissor(PixelRect.Unbounded, height);
        next.CopyFrom(current, end);
        (baked, next) = (next, baked);
        drawn[0] = canvas;
        count = 1;
        return end;
    }

    /// <summary>Copies the kept pixels in <paramref name="part"/> into the framebuffer being drawn, <paramref name="height"/> pixels high.</summary>
    public void CopyTo(PixelRect part, int height) => Blit(texture.Id, topFirst, (uint)Rlgl.GetActiveFramebuffer(), false, part, height);

    public void Dispose()
    {
        Unload(ref texture);
        Unload(ref plain);
        valid = false;
        plainValid = false;
        baked.Clear();
        next.Clear();
        plainBaked.Clear();
    }

    private static void Unload(ref RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            // Let go of while a frame may be being drawn, which must stay bound.
            var frame = Rlgl.GetActiveFramebuffer();
            Rl.UnloadRenderTexture(target);
            Rlgl.EnableFramebuffer(frame);
        }

        target = default;
    }

    /// <summary>
    /// Goes back to the copy without the shade, caught up with the frame's first
    /// <paramref name="layers"/> commands (those under the shade); false when there is none or
    /// most of it changed.
    /// </summary>
    private bool BackToPlain(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, int layers, Span<CanvasBox> drawn, out int count)
    {
        count = 0;
        if (!plainValid)
        {
            return false;
        }

        plainValid = false;
        (texture, plain) = (plain, texture);
        (baked, plainBaked) = (plainBaked, baked);
        return CatchUp(graphics, view, clear, width, height, layers, drawn, out count);
    }

    /// <summary>Whether the frame changed only commands under its first <paramref name="layers"/>, from the frame before.</summary>
    private static bool OnlyUnder(RaylibGraphics graphics, int layers)
    {
        var (_, suffix) = DrawList.Compare(graphics.Previous, graphics.Current);
        return suffix >= graphics.Current.Count - layers;
    }

    /// <summary>Whether the shade, the command before <paramref name="top"/>, is drawn as in the frame before.</summary>
    private static bool ShadeHolds(RaylibGraphics graphics, int top) =>
        graphics.Previous.Count >= top && graphics.Previous[top - 1].SameAs(graphics.Current[top - 1]);

    /// <summary>Catches the copy of the frame's first <paramref name="layers"/> commands up with their changes; false when most of it changed.</summary>
    private bool CatchUp(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, int layers, Span<CanvasBox> drawn, out int count)
    {
        next.CopyFrom(graphics.Current, layers);
        if (graphics.Changes(view, baked, next, drawn, out count) == RedrawKind.Full)
        {
            count = 0;
            return false;
        }

        Bake(graphics, view, clear, width, height, drawn[..count]);
        return true;
    }

    /// <summary>
    /// A new copy of the frame's first <paramref name="layers"/> commands, when they changed
    /// little since the frame before: taken from the framebuffer where it shows just those
    /// layers as they were (the shade appears over the screen), else drawn whole. While they all
    /// change (the shade fading in), drawing the frame straight costs less than either.
    /// </summary>
    private bool StartOver(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, int layers, bool framebufferShowsPrevious, Span<CanvasBox> drawn, out int count)
    {
        count = 0;
        if (layers < 1)
        {
            return false;
        }

        next.CopyFrom(graphics.Current, layers);
        if (framebufferShowsPrevious && graphics.Previous.Count <= layers)
        {
            baked.CopyFrom(graphics.Previous, graphics.Previous.Count);
            if (graphics.Changes(view, baked, next, drawn, out count) != RedrawKind.Full)
            {
                Blit((uint)Rlgl.GetActiveFramebuffer(), false, texture.Id, topFirst, new PixelRect(0, 0, width, height), height);
                Bake(graphics, view, clear, width, height, drawn[..count]);
                return true;
            }
        }

        baked.CopyFrom(graphics.Previous, layers);
        if (graphics.Changes(view, baked, next, drawn, out _) == RedrawKind.Full)
        {
            count = 0;
            return false;
        }

        drawn[0] = new CanvasBox(0f, 0f, graphics.Canvas.X, graphics.Canvas.Y);
        count = 1;
        Bake(graphics, view, clear, width, height, drawn[..1]);
        return true;
    }

    /// <summary>
    /// Draws the shade, an even colour over the whole canvas, into the copy of what lies under
    /// it: blending it there gives the pixels it gives in the window.
    /// </summary>
    private void AddShade(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, int top)
    {
        // Kept as it is, for when the shade goes.
        plainValid = Make(ref plain, width, height);
        if (plainValid)
        {
            Blit(texture.Id, topFirst, plain.Id, topFirst, new PixelRect(0, 0, width, height), height);
            RaylibGraphics.Scissor(PixelRect.Unbounded, height);
            plainBaked.CopyFrom(baked, baked.Count);
        }

        DrawIntoCopy(graphics, view, clear, width, height, top - 1, top);
        next.CopyFrom(graphics.Current, top);
        (baked, next) = (next, baked);
    }

    /// <summary>
    /// Draws the frame's commands from <paramref name="from"/> to <paramref name="to"/> into the
    /// copy, over the whole of it: an even shade, whose every pixel blends there as in the window.
    /// </summary>
    private void DrawIntoCopy(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, int from, int to)
    {
        var frame = Rlgl.GetActiveFramebuffer();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(texture.Id);
        if (topFirst)
        {
            // Drawn top row first, as the copy holds it: the projection turned over, and with it
            // the quads' winding, so none is culled as facing away.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, 0, height, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.DisableBackfaceCulling();
        }

        graphics.Replay(view, height, part: null, clear, from: from, to: to);
        Rlgl.DrawRenderBatchActive();
        if (topFirst)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }

        Rlgl.EnableFramebuffer(frame);
    }

    /// <summary>
    /// Copies a rectangle of pixels between two framebuffers of the same size, leaving the one
    /// being drawn bound and drawing scissored to the rectangle. A copy may hold its rows top
    /// first (<paramref name="fromTopFirst"/>, <paramref name="toTopFirst"/>); the frame's
    /// framebuffer holds them as GL does.
    /// </summary>
    private static void Blit(uint from, bool fromTopFirst, uint to, bool toTopFirst, PixelRect part, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var active = (uint)Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);

        // Unscissored, as the copy covers just the rectangle anyway: a software renderer copies
        // an unscissored blit between like formats byte for byte, instead of drawing it.
        Rlgl.DisableScissorTest();

        // GL counts rows from the bottom, and takes corners: the part's lower edge, then its
        // upper, each in its framebuffer's own rows.
        int x0 = part.X, x1 = part.X + part.Width, low = height - (part.Y + part.Height), high = height - part.Y;
        int fromLow = fromTopFirst ? height - low : low, fromHigh = fromTopFirst ? height - high : high;
        int toLow = toTopFirst ? height - low : low, toHigh = toTopFirst ? height - high : high;
        BlitFramebuffer(x0, fromLow, x1, fromHigh, x0, toLow, x1, toHigh, ColourBufferBit);

        Rlgl.EnableFramebuffer(active);
        RaylibGraphics.Scissor(part, height);
    }

    /// <summary>
    /// Stores the copy's pixels blue first, the order Mesa's software renderer keeps an X11
    /// window's in, so that copying the copy back is a plain copy of bytes rather than a shader
    /// drawing every pixel (one that also has to be compiled at the first shade). Asked for as a
    /// texture without a sized format whose data would come blue first, which Mesa then keeps
    /// in that order; other drivers choose their own, and the pixels are the same either way.
    /// </summary>
    private static void InWindowOrder(uint id, int width, int height)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        try
        {
            Rlgl.EnableTexture(id);
            TexImage2D(GlTexture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The texture keeps raylib's format: copies cost more, nothing else changes.
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    // raylib's own, which its C# binding declares without the rectangles it takes; it hands
    // them to glBlitFramebuffer as they are, so they are corners, whatever raylib calls them.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Draws the layers under the shade in the boxes where the frame is drawn, and copies them.</summary>
    private void Bake(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, ReadOnlySpan<CanvasBox> boxes)
    {
        var frame = (uint)Rlgl.GetActiveFramebuffer();
        foreach (var box in boxes)
        {
            var part = PixelRect.Covering(box, view, width, height);
            PixelsCaughtUp += (long)part.Width * part.Height;
            RaylibGraphics.Scissor(part, height);
            graphics.Replay(view, height, part, clear, to: next.Count);
            Blit(frame, false, texture.Id, topFirst, part, height);
        }

        RaylibGraphics.Scissor(PixelRect.Unbounded, height);
        (baked, next) = (next, baked);
    }

    private bool EnsureTexture(int width, int height)
    {
        if (texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height)
        {
            return true;
        }

        if (failedSize == (width, height))
        {
            return false;
        }

        Dispose();
        if (!Make(ref texture, width, height))
        {
            failedSize = (width, height);
            Dispose();
            return false;
        }

        return true;
    }

    /// <summary>Makes <paramref name="target"/> a render texture of the window's size unless it is one; false when none can be made.</summary>
    internal static bool Make(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return true;
        }

        Unload(ref target);

        // Made while the frame is being drawn: making it binds it, so the frame's framebuffer is
        // bound again after. Colour only: what is drawn over the shade needs no depth buffer,
        // and raylib's render textures would take one as large as the window.
        var frame = Rlgl.GetActiveFramebuffer();
        target = default;
        target.Id = Rlgl.LoadFramebuffer();
        if (target.Id != 0)
        {
            unsafe
            {
                target.Texture.Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            target.Texture.Width = width;
            target.Texture.Height = height;
            target.Texture.Format = PixelFormat.UncompressedR8G8B8A8;
            target.Texture.Mipmaps = 1;
            InWindowOrder(target.Texture.Id, width, height);
            Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }

        var complete = target.Id != 0 && target.Texture.Id != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.EnableFramebuffer(frame);
        if (!complete)
        {
            Unload(ref target);
            return false;
        }

        return true;
    }
}
