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

    private DrawList next = new();
    private DrawList baked = new();
    private RenderTexture2D texture;
    private (int Width, int Height) failedSize;
    private bool valid;
    private CanvasViewport bakedView;
    private Color bakedClear;
    private int bakedVersion;

    /// <summary>Frames drawn over the kept copy, for diagnostics and tests.</summary>
    public long FramesOver { get; private set; }

    /// <summary>
    /// Brings the copy up to the recorded frame, inside the frame's drawing: what changed under
    /// the shade is drawn into the framebuffer, in the boxes written to <paramref name="drawn"/>,
    /// and copied from there. Those boxes then show only the layers under the shade, and need the
    /// rest drawn over them. Returns how many of the frame's first commands the copy shows, or 0
    /// when the frame is to be drawn without it.
    /// </summary>
    public int Prepare(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, Span<CanvasBox> drawn, out int count)
    {
        count = 0;
        var layers = graphics.BackdropLayers();
        if (layers == 0)
        {
            Dispose();
            return 0;
        }

        if (!EnsureTexture(width, height))
        {
            return 0;
        }

        next.CopyFrom(graphics.Current, layers);
        if (valid && view == bakedView && clear == bakedClear && graphics.TextureVersion == bakedVersion)
        {
            var kind = graphics.Changes(view, baked, next, drawn, out count);
            if (kind != RedrawKind.Full)
            {
                Bake(graphics, view, clear, width, height, drawn[..count]);
                FramesOver++;
                return layers;
            }
        }

        // Copied whole only once the layers hold still, or nearly: while they all change (the
        // shade fading in), drawing the frame straight costs less than that as well.
        baked.CopyFrom(graphics.Previous, layers);
        if (graphics.Changes(view, baked, next, drawn, out _) == RedrawKind.Full)
        {
            valid = false;
            count = 0;
            return 0;
        }

        drawn[0] = new CanvasBox(0f, 0f, graphics.Canvas.X, graphics.Canvas.Y);
        count = 1;
        Bake(graphics, view, clear, width, height, drawn[..1]);
        valid = true;
        bakedView = view;
        bakedClear = clear;
        bakedVersion = graphics.TextureVersion;
        FramesOver++;
        return layers;
    }

    /// <summary>Copies the kept pixels in <paramref name="part"/> into the framebuffer being drawn, <paramref name="height"/> pixels high.</summary>
    public void CopyTo(PixelRect part, int height) => Blit(texture.Id, (uint)Rlgl.GetActiveFramebuffer(), part, height);

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            // Let go of while a frame may be being drawn, which must stay bound.
            var frame = Rlgl.GetActiveFramebuffer();
            Rl.UnloadRenderTexture(texture);
            Rlgl.EnableFramebuffer(frame);
        }

        texture = default;
        valid = false;
        baked.Clear();
        next.Clear();
    }

    /// <summary>Copies a rectangle of pixels between two framebuffers of the same size, leaving the one being drawn bound.</summary>
    private static void Blit(uint from, uint to, PixelRect part, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var active = (uint)Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);

        // GL counts rows from the bottom, and takes corners.
        int x0 = part.X, y0 = height - (part.Y + part.Height), x1 = part.X + part.Width, y1 = height - part.Y;
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColourBufferBit);
        Rlgl.EnableFramebuffer(active);
    }

    // raylib's own, which its C# binding declares without the rectangles it takes; it hands
    // them to glBlitFramebuffer as they are, so they are corners, whatever raylib calls them.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Draws the layers under the shade in the boxes where the frame is drawn, and copies them.</summary>
    private void Bake(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, ReadOnlySpan<CanvasBox> boxes)
    {
        var frame = (uint)Rlgl.GetActiveFramebuffer();
        foreach (var box in boxes)
        {
            var part = PixelRect.Covering(box, view, width, height);
            RaylibGraphics.Scissor(part, height);
            graphics.Replay(view, height, part, clear, to: next.Count);
            Blit(frame, texture.Id, part, height);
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

        // Made while the frame is being drawn: making it binds it, so the frame's framebuffer is bound again after.
        var frame = Rlgl.GetActiveFramebuffer();
        texture = Rl.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(frame);
        if (texture.Id == 0 || !Rl.IsRenderTextureValid(texture))
        {
            failedSize = (width, height);
            Dispose();
            return false;
        }

        return true;
    }
}
