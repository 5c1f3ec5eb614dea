using System.Numerics;
using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Puts each recorded frame on screen. The picture is kept in a texture the size of the window:
/// a frame that draws what the last one drew only shows that texture again, and a frame that
/// changed a small part draws just that part again. A software renderer spends most of its time
/// filling pixels, so a game at rest then costs about as much as an empty window.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    private RenderTexture2D target;
    private (int Width, int Height) failedSize;
    private bool kept;
    private CanvasViewport keptView;
    private Color keptClear;
    private int keptVersion;

    /// <summary>Frames drawn in full, in part, and shown again unchanged, for diagnostics and tests.</summary>
    public (long Full, long Part, long Kept) Counts { get; private set; }

    /// <summary>Draws what changed and presents the frame (raylib's frame pacing included).</summary>
    public void Present(RaylibGraphics graphics, Color clear)
    {
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        if (width < 1 || height < 1)
        {
            // Minimised: nothing to show, but frames still pace and poll.
            kept = false;
            Rl.BeginDrawing();
            Rl.EndDrawing();
            return;
        }

        var view = CanvasFit.Fit(width, height);
        if (!EnsureTarget(width, height))
        {
            Rl.BeginDrawing();
            Draw(graphics, view, clear, height, part: null);
            Rl.EndDrawing();
            Counts = Counts with { Full = Counts.Full + 1 };
            return;
        }

        Span<CanvasBox> boxes = stackalloc CanvasBox[FrameDiff.MaxBoxes];
        var count = 0;
        var kind = kept && view == keptView && clear == keptClear && graphics.TextureVersion == keptVersion
            ? graphics.Changes(boxes, out count)
            : RedrawKind.Full;
        if (kind != RedrawKind.None)
        {
            Rl.BeginTextureMode(target);
            if (kind == RedrawKind.Full)
            {
                Draw(graphics, view, clear, height, part: null);
            }
            else
            {
                for (var i = 0; i < count; i++)
                {
                    Draw(graphics, view, clear, height, PixelRect.Covering(boxes[i], view, width, height));
                }
            }

            Rl.EndTextureMode();
            kept = true;
            keptView = view;
            keptClear = clear;
            keptVersion = graphics.TextureVersion;
        }

        Counts = kind switch
        {
            RedrawKind.Full => Counts with { Full = Counts.Full + 1 },
            RedrawKind.Part => Counts with { Part = Counts.Part + 1 },
            _ => Counts with { Kept = Counts.Kept + 1 },
        };

        Rl.BeginDrawing();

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
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Rl.UnloadRenderTexture(target);
        }

        target = default;
        kept = false;
    }

    private static void Draw(RaylibGraphics graphics, in CanvasViewport view, Color clear, int height, PixelRect? part)
    {
        if (part is { } p)
        {
            RaylibGraphics.Scissor(p, height);
        }

        // The whole window takes the canvas colour; the bars then cover what lies outside the canvas.
        Rl.ClearBackground(RaylibGraphics.ToRaylib(clear));
        Rl.BeginMode2D(new Camera2D(view.Offset, Vector2.Zero, 0f, view.Scale));
        graphics.Replay(view, height, part);
        Rl.EndMode2D();
        LetterboxBars.Draw(view);
        if (part is not null)
        {
            RaylibGraphics.Scissor(PixelRect.Unbounded, height);
        }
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

        Dispose();
        target = Rl.LoadRenderTexture(width, height);
        if (target.Id == 0 || !Rl.IsRenderTextureValid(target))
        {
            failedSize = (width, height);
            Dispose();
            Log.Warning("Graphics", $"No {width}×{height} render texture; every frame is drawn in full.");
            return false;
        }

        Rl.SetTextureFilter(target.Texture, TextureFilter.Point);
        return true;
    }
}
