using System.Numerics;
using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Puts each recorded frame on screen, drawing only what changed since the last one. A software
/// renderer spends its time filling pixels, so a game at rest then costs about what an empty
/// window does. The last picture is kept where the platform allows:
/// <list type="bullet">
/// <item>in the window's back buffer, when the driver keeps it across a buffer swap (Mesa's
/// software renderers on X11 copy it to the window and leave it as it was; checked on the first
/// two frames): a frame then draws only its changed rectangles, and an unchanged frame nothing;</item>
/// <item>else in a render texture the size of the window, which each frame copies to the screen;</item>
/// <item>else nowhere, and every frame is drawn in full.</item>
/// </list>
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private readonly Backdrop backdrop = new();
    private readonly Underlay underlay = new();
    private readonly FramePacer unpaced = new();
    private Keeping keeping = Keeping.Undecided;
    private Image probe;
    private RenderTexture2D target;
    private (int Width, int Height) failedSize;
    private bool kept;
    private CanvasViewport keptView;
    private Color keptClear;
    private int framesSinceSwap;
    private bool refreshWanted;

    private enum Keeping
    {
        Undecided,

        /// <summary>The first frame went to the back buffer and its pixels were noted; the next checks they are still there.</summary>
        Probing,
        BackBuffer,
        Texture,
    }

    /// <summary>Keeps frames in a texture even where the back buffer would keep them; for tests, before the first frame.</summary>
    internal bool KeepInTexture { get; set; }

    /// <summary>Starts over as if no frame had been presented, keeping in a texture or not; for tests.</summary>
    internal void Restart(bool keepInTexture)
    {
        Dispose();
        KeepInTexture = keepInTexture;
        keeping = Keeping.Undecided;
        Counts = default;
        Swaps = 0;
        PartPixels = 0;
    }

    /// <summary>Where frames are kept, once the first frames have shown it.</summary>
    internal string KeptIn => keeping.ToString();

    /// <summary>Frames drawn in full, in part, and shown again unchanged, for diagnostics.</summary>
    public (long Full, long Part, long Kept) Counts { get; private set; }

    /// <summary>Frames swapped to the window; unchanged frames mostly are not, for diagnostics.</summary>
    public long Swaps { get; private set; }

    /// <summary>Frames that waited while the player was away and were shown with the next, for diagnostics.</summary>
    public long Waited { get; private set; }

    /// <summary>When frames with small changes may wait while the player is away.</summary>
    public IdleRate IdleRate { get; } = new();

    /// <summary>The last frame waited: the window shows the one before it.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Window pixels drawn again by the frames drawn in part, for diagnostics.</summary>
    public long PartPixels { get; private set; }

    /// <summary>Frames drawn over a kept copy of what lies under a shade, for diagnostics.</summary>
    public long FramesOverBackdrop => backdrop.FramesOver;

    /// <summary>Pixels drawn again to bring the copy under a shade up to the frames, for diagnostics.</summary>
    public long PixelsCaughtUpUnderShade => backdrop.PixelsCaughtUp;

    /// <summary>Parts drawn over a kept copy of the layers under a small changing picture, for diagnostics.</summary>
    public long PartsOverUnderlay => underlay.PartsOver;

    /// <summary>
    /// How often a window whose frames change nothing is swapped all the same. It shows the last
    /// swap until then, but where windows are not composited a part of it that another window
    /// uncovers needs the picture again, and gets it within a tenth of a second.
    /// </summary>
    internal const int RefreshesPerSecond = 10;

    /// <summary>The window is in the background: its frames show what it showed, at a low rate.</summary>
    public bool InBackground { get; set; }

    /// <summary>Times the display server was asked for the drawable's size, for diagnostics.</summary>
    public long SizeChecks { get; private set; }

    /// <summary>Swaps the next frame to the window even when nothing in it changed (the window came back to the front, say).</summary>
    public void RefreshWindow() => refreshWanted = true;

    /// <summary>Shows at once the frame that waited, if one did (a screenshot must show the frame as drawn).</summary>
    public void ShowWaiting(RaylibGraphics graphics, Color clear)
    {
        if (Waiting)
        {
            Present(graphics, clear, unpaced, mayWait: false);
        }
    }

    /// <summary>
    /// Draws what changed, waits until the frame is due and presents it; while the player is
    /// away, a frame with small changes may instead wait to be shown with the next one.
    /// </summary>
    public void Present(RaylibGraphics graphics, Color clear, FramePacer pacer, bool mayWait = true)
    {
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        if (width < 1 || height < 1)
        {
            // Minimised: nothing to show, but frames still pace and poll.
            kept = false;
            Waiting = graphics.HoldsPrevious = false;
            Idle(pacer);
            return;
        }

        if (keeping == Keeping.Undecided)
        {
            keeping = SoftwareRenderer.KeepsBackBuffer() && !KeepInTexture ? Keeping.Probing : Keeping.Texture;
        }

        var view = CanvasFit.Fit(width, height, graphics.Canvas);
        var useTexture = keeping == Keeping.Texture && EnsureTarget(width, height);
        Span<CanvasBox> boxes = stackalloc CanvasBox[FrameDiff.MaxBoxes];
        var count = 0;
        graphics.StampPictures();
        var showsLast = kept && view == keptView && clear == keptClear;
        var kind = showsLast ? graphics.Changes(view, boxes, out count) : RedrawKind.Full;

        // While the player is away, a small change waits for the next frame, which draws both
        // frames' changes at once: the next frame is then compared with the one shown, not this.
        var pixels = kind == RedrawKind.Part ? PixelsIn(boxes[..count], view, width, height) : 0;
        var mayWaitNow = mayWait && kind == RedrawKind.Part && keeping is Keeping.BackBuffer or Keeping.Texture && !refreshWanted;
        Waiting = IdleRate.Wait(kind != RedrawKind.None, mayWaitNow ? pixels : long.MaxValue, (long)width * height);
        graphics.HoldsPrevious = Waiting;
        if (Waiting)
        {
            Waited++;
            Idle(pacer);
            return;
        }

        // Resized since raylib last looked: the back buffer is new and empty. Not asked by a
        // frame that waits, for the asking is a round trip to the display server: the next
        // frame asks. Nor by an unchanged frame in the background, which draws nothing into
        // the back buffer: a resize it misses is drawn in full by the next, a tenth of a second
        // on, as one heard of by raylib is.
        if (keeping is Keeping.Probing or Keeping.BackBuffer && !(kind == RedrawKind.None && InBackground)
            && SizeAsked() is { } drawable && drawable != (width, height))
        {
            kind = RedrawKind.Full;
            showsLast = false;
        }

        // Nothing changed and the window still shows the last swap: a swap would only copy the
        // whole window to the display server again.
        if (kind == RedrawKind.None && keeping is Keeping.BackBuffer or Keeping.Texture && !refreshWanted
            && framesSinceSwap < FramesWithoutSwap(pacer.FramesPerSecond))
        {
            framesSinceSwap++;
            Counts = Counts with { Kept = Counts.Kept + 1 };
            Idle(pacer);
            return;
        }

        if (useTexture && kind != RedrawKind.None)
        {
            Rl.BeginTextureMode(target);
            DrawChanges(graphics, view, clear, width, height, kind, boxes[..count], showsLast);
            Rl.EndTextureMode();
        }

        Rl.BeginDrawing();
        if (useTexture)
        {
            ShowTarget(width, height);
        }
        else if (keeping is Keeping.Probing or Keeping.BackBuffer)
        {
            if (keeping == Keeping.Probing && kept && !BackBufferKept())
            {
                kind = RedrawKind.Full;
                showsLast = false;
            }

            DrawChanges(graphics, view, clear, width, height, kind, boxes[..count], showsLast);
            if (keeping == Keeping.Probing)
            {
                // What the next frame must still find in the back buffer (reading does not flush raylib's batch).
                Rlgl.DrawRenderBatchActive();
                UnloadProbe();
                probe = Rl.LoadImageFromScreen();
            }
        }
        else
        {
            kind = RedrawKind.Full;
            Draw(graphics, view, clear, height, part: null);
        }

        // raylib reads input right after the swap: waiting before it keeps the input fresh.
        pacer.Wait();
        Rl.EndDrawing();
        framesSinceSwap = 0;
        refreshWanted = false;
        Swaps++;
        kept = true;
        keptView = view;
        keptClear = clear;
        graphics.StampPictures();
        if (kind == RedrawKind.Part)
        {
            PartPixels += pixels;
        }

        Counts = kind switch
        {
            RedrawKind.Full => Counts with { Full = Counts.Full + 1 },
            RedrawKind.Part => Counts with { Part = Counts.Part + 1 },
            _ => Counts with { Kept = Counts.Kept + 1 },
        };
    }

    /// <summary>Unchanged frames in a row that are not swapped at a frame rate (0 or less: unlimited); the next one is.</summary>
    internal static int FramesWithoutSwap(int framesPerSecond) =>
        framesPerSecond > 0 ? Math.Max(0, (framesPerSecond / RefreshesPerSecond) - 1) : 2;

    private (int Width, int Height)? SizeAsked()
    {
        SizeChecks++;
        return SoftwareRenderer.DrawableSize();
    }

    /// <summary>A frame that shows nothing new: it waits until due and reads input, as a swapped frame does after its swap.</summary>
    private static void Idle(FramePacer pacer)
    {
        pacer.Wait();
        Rl.PollInputEvents();
    }

    /// <summary>The frame last presented, opaque, as raylib image (the caller unloads it); no data when there is none.</summary>
    public unsafe Image CaptureFrame()
    {
        if (keeping == Keeping.Texture && target.Id != 0 && kept)
        {
            var image = Rl.LoadImageFromTexture(target.Texture);
            Rl.ImageFlipVertical(ref image);

            // The texture's alpha is what blending left there; the window shows its colours opaque.
            if (image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
                for (var i = 3; i < pixels.Length; i += 4)
                {
                    pixels[i] = 255;
                }
            }

            return image;
        }

        // The back buffer still holds the presented frame: it is kept, or the frame was drawn there in full.
        return Rl.LoadImageFromScreen();
    }

    /// <summary>
    /// Draws the frame last presented again in full, in the same kind of buffer, and counts the
    /// pixels (colour channels only) in which the presented picture differs from it; tests use
    /// it to check that drawing only the changes gives exactly the full picture.
    /// </summary>
    internal unsafe int DifferencesFromFullRedraw(RaylibGraphics graphics, Color clear)
    {
        // The size the frame was presented at: a resize may have arrived with the events since.
        var view = keptView;
        int width = (int)view.WindowSize.X, height = (int)view.WindowSize.Y;
        var shown = CaptureFrame();
        Image full;
        if (keeping == Keeping.Texture)
        {
            var scratch = Rl.LoadRenderTexture(width, height);
            Rl.BeginTextureMode(scratch);
            Draw(graphics, view, clear, height, part: null);
            Rl.EndTextureMode();
            full = Rl.LoadImageFromTexture(scratch.Texture);
            Rl.ImageFlipVertical(ref full);
            Rl.UnloadRenderTexture(scratch);
        }
        else
        {
            // Drawn over the same frame in the back buffer, so what is kept there does not change.
            Draw(graphics, view, clear, height, part: null);
            Rlgl.DrawRenderBatchActive();
            full = Rl.LoadImageFromScreen();
        }

        var differing = 0;
        if (shown.Data == null || full.Data == null || shown.Width != full.Width || shown.Height != full.Height)
        {
            differing = -1;
        }
        else
        {
            var a = (byte*)shown.Data;
            var b = (byte*)full.Data;
            for (var i = 0; i < shown.Width * shown.Height * 4; i += 4)
            {
                if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
                {
                    differing++;
                }
            }
        }

        Rl.UnloadImage(shown);
        Rl.UnloadImage(full);
        return differing;
    }

    public void Dispose()
    {
        backdrop.Dispose();
        underlay.Dispose();
        UnloadProbe();
        UnloadTarget();
        kept = false;
    }

    private void DrawChanges(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, RedrawKind kind, ReadOnlySpan<CanvasBox> boxes, bool showsLast)
    {
        if (kind == RedrawKind.None)
        {
            return;
        }

        // Over a shade, the layers under it come from their kept copy, which first catches up
        // with the frame: the boxes where it did show only those layers until the rest is drawn.
        Span<CanvasBox> caughtUp = stackalloc CanvasBox[FrameDiff.MaxBoxes];
        var caught = 0;
        var under = keeping is Keeping.BackBuffer or Keeping.Texture
            ? backdrop.Prepare(graphics, view, clear, width, height, showsLast, kind == RedrawKind.Full ? (long)width * height : PixelsIn(boxes, view, width, height), caughtUp, out caught)
            : 0;
        if (kind == RedrawKind.Full)
        {
            Draw(graphics, view, clear, width, height, part: null, under);
            return;
        }

        Span<PixelRect> parts = stackalloc PixelRect[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            parts[i] = PixelRect.Covering(boxes[i], view, width, height);
        }

        // Not over a shade, whose own copy holds what lies under the changes.
        var overUnderlay = under == 0 && keeping is Keeping.BackBuffer or Keeping.Texture
            ? underlay.Draw(graphics, view, clear, width, height, parts)
            : 0;
        for (var i = 0; i < parts.Length; i++)
        {
            if ((overUnderlay & (1 << i)) != 0)
            {
                RaylibGraphics.Scissor(parts[i], height);
                LetterboxBars.Draw(view);
                RaylibGraphics.Scissor(PixelRect.Unbounded, height);
                continue;
            }

            Draw(graphics, view, clear, width, height, parts[i], under);
        }

        foreach (var box in caughtUp[..caught])
        {
            if (!Within(box, boxes))
            {
                Draw(graphics, view, clear, width, height, PixelRect.Covering(box, view, width, height), under);
            }
        }
    }

    private static bool Within(CanvasBox box, ReadOnlySpan<CanvasBox> boxes)
    {
        foreach (var other in boxes)
        {
            if (other.MinX <= box.MinX && other.MinY <= box.MinY && other.MaxX >= box.MaxX && other.MaxY >= box.MaxY)
            {
                return true;
            }
        }

        return false;
    }

    private static long PixelsIn(ReadOnlySpan<CanvasBox> boxes, in CanvasViewport view, int width, int height)
    {
        long pixels = 0;
        foreach (var box in boxes)
        {
            var rect = PixelRect.Covering(box, view, width, height);
            pixels += (long)rect.Width * rect.Height;
        }

        return pixels;
    }

    private static void Draw(RaylibGraphics graphics, in CanvasViewport view, Color clear, int height, PixelRect? part)
    {
        if (part is { } p)
        {
            RaylibGraphics.Scissor(p, height);
        }

        // The bars cover whatever the replay left outside the canvas.
        graphics.Replay(view, height, part, clear);
        LetterboxBars.Draw(view);
        if (part is not null)
        {
            RaylibGraphics.Scissor(PixelRect.Unbounded, height);
        }
    }

    /// <summary>Draws the frame or a part of it, its first <paramref name="under"/> commands copied from the backdrop.</summary>
    private void Draw(RaylibGraphics graphics, in CanvasViewport view, Color clear, int width, int height, PixelRect? part, int under)
    {
        var p = part ?? new PixelRect(0, 0, width, height);

        // Under an opaque panel over much of the part nothing shows: what comes before the panel
        // is drawn only in the bands around it (the rays and the screen under the rank-up card).
        var panel = graphics.PanelOver(p, view, under, out var hidden);
        if (panel < 0 && under == 0)
        {
            Draw(graphics, view, clear, height, part);
            return;
        }

        if (panel < 0)
        {
            DrawLayers(graphics, view, clear, height, p, under, int.MaxValue);
        }
        else
        {
            Span<PixelRect> bands = stackalloc PixelRect[4];
            foreach (var band in bands[..p.Around(hidden, bands)])
            {
                DrawLayers(graphics, view, clear, height, band, under, panel);
            }

            RaylibGraphics.Scissor(p, height);
            graphics.Replay(view, height, p, clear, from: panel);
        }

        RaylibGraphics.Scissor(p, height);
        LetterboxBars.Draw(view);
        RaylibGraphics.Scissor(PixelRect.Unbounded, height);
    }

    /// <summary>Draws the commands before <paramref name="to"/> in a part, the first <paramref name="under"/> copied from the backdrop.</summary>
    private void DrawLayers(RaylibGraphics graphics, in CanvasViewport view, Color clear, int height, PixelRect part, int under, int to)
    {
        RaylibGraphics.Scissor(part, height);
        if (under > 0)
        {
            backdrop.CopyTo(part, height);
        }

        graphics.Replay(view, height, part, clear, from: under, to: to);
    }

    /// <summary>
    /// On the frame after the first: whether the back buffer still shows the first frame. If it
    /// does not, frames are kept in a texture from now on.
    /// </summary>
    private unsafe bool BackBufferKept()
    {
        var now = Rl.LoadImageFromScreen();
        var same = probe.Data != null && now.Data != null && probe.Width == now.Width && probe.Height == now.Height
            && new ReadOnlySpan<byte>(probe.Data, probe.Width * probe.Height * 4).SequenceEqual(new ReadOnlySpan<byte>(now.Data, now.Width * now.Height * 4));
        Rl.UnloadImage(now);
        UnloadProbe();
        keeping = same ? Keeping.BackBuffer : Keeping.Texture;
        Log.Info("Graphics", same
            ? "The window keeps its last frame between swaps: only changes are drawn."
            : "The window does not keep its last frame between swaps: frames are kept in a texture.");
        return same;
    }

    private unsafe void UnloadProbe()
    {
        if (probe.Data != null)
        {
            Rl.UnloadImage(probe);
        }

        probe = default;
    }

    /// <summary>Copies the kept texture to the window, pixel for pixel.</summary>
    private void ShowTarget(int width, int height)
    {
        // Copied, not blended: the texture's alpha is whatever blending left in it, and the
        // window must show its colours exactly.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(
            target.Texture,
            new Rectangle(0f, 0f, width, -height), // render textures are stored bottom row first
            new Rectangle(0f, 0f, Rl.GetScreenWidth(), Rl.GetScreenHeight()),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A render texture of the window's size; false when none can be made, and frames are then drawn straight to the window.</summary>
    private bool EnsureTarget(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return true;
        }

        if (failedSize == (width, height))
        {
            return false;
        }

        UnloadTarget();
        kept = false;
        target = Rl.LoadRenderTexture(width, height);
        if (target.Id == 0 || !Rl.IsRenderTextureValid(target))
        {
            failedSize = (width, height);
            UnloadTarget();
            Log.Warning("Graphics", $"No {width}×{height} render texture; every frame is drawn in full.");
            return false;
        }

        Rl.SetTextureFilter(target.Texture, TextureFilter.Point);
        return true;
    }

    private void UnloadTarget()
    {
        if (target.Id != 0)
        {
            Rl.UnloadRenderTexture(target);
        }

        target = default;
    }
}
