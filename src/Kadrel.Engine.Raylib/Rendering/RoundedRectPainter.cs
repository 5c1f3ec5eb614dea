using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Fills rounded rectangles with smooth edges although the window has no multisampling: the
/// corners are quarters of a large anti-aliased disc texture and the sides stretch its middle
/// row and column, nine quads from one texture that raylib batches into one draw.
/// </summary>
internal sealed class RoundedRectPainter : IDisposable
{
    private const int Diameter = 256;
    private const float Half = Diameter / 2f;

    // The disc stops short of the texture's edge, so that even in the small mipmap levels its
    // soft rim lies inside the quads instead of being cut off by their edges.
    private const float Margin = 16f;
    private const float DiscRadius = Half - Margin;

    private Texture2D disc;

    public RoundedRectPainter()
    {
        disc = MakeDisc();
    }

    /// <summary>False when the texture could not be made; callers then use raylib's own shape.</summary>
    public bool Ready => disc.Id != 0;

    /// <summary>Fills the rectangle at <paramref name="topLeft"/>; the radius is capped at half the shorter side.</summary>
    public void Fill(Vector2 topLeft, Vector2 size, float radius, RlColor color)
    {
        var r = MathF.Min(radius, MathF.Min(size.X, size.Y) / 2f);

        // Corner quads reach past the rectangle by the disc's margin, scaled to this radius.
        var q = r * Half / DiscRadius;
        float x1 = topLeft.X + r, x2 = topLeft.X + size.X - r;
        float y1 = topLeft.Y + r, y2 = topLeft.Y + size.Y - r;
        var midW = x2 - x1;
        var midH = y2 - y1;

        // Source columns and rows of the disc: its left or top half, a two-texel strip through
        // the centre, its right or bottom half.
        const float near = 0f, strip = Half - 1f, far = Half;

        Quad(near, near, Half, Half, x1 - q, y1 - q, q, q, color);
        Quad(strip, near, 2f, Half, x1, y1 - q, midW, q, color);
        Quad(far, near, Half, Half, x2, y1 - q, q, q, color);

        Quad(near, strip, Half, 2f, x1 - q, y1, q, midH, color);
        Middle(x1, y1, midW, midH, color);
        Quad(far, strip, Half, 2f, x2, y1, q, midH, color);

        Quad(near, far, Half, Half, x1 - q, y2, q, q, color);
        Quad(strip, far, 2f, Half, x1, y2, midW, q, color);
        Quad(far, far, Half, Half, x2, y2, q, q, color);
    }

    public void Dispose()
    {
        if (disc.Id != 0)
        {
            Rl.UnloadTexture(disc);
        }

        disc = default;
    }

    /// <summary>
    /// Least area of a middle, in canvas units, drawn on its own without blending: a card of the
    /// rank-up panel (about 800 × 700, 640 × 560 as it opens) is, the main screen's panels (up
    /// to 976 × 322) and buttons are not.
    /// </summary>
    internal const float LargeMiddle = 350_000f;

    /// <summary>Whether large opaque middles are drawn on their own; off only for tests, to compare with the stretched disc.</summary>
    internal bool MiddleShortcut { get; set; } = true;

    /// <summary>
    /// The middle, where the disc is white and opaque in every texel its filter reaches: the
    /// disc's central texels stretched over it, in the same batch as the rest. A large opaque one
    /// is a plain rectangle drawn without blending instead, so a software renderer neither reads
    /// nor mixes what lies under most of a card's face. Only large ones: every draw that switches
    /// texture or blending adds to what the software renderer keeps for the frame (more 64 KB
    /// blocks of its C heap), and the main screen's many small faces switching twice each cost
    /// about 2 MB of peak memory for little time saved.
    /// </summary>
    private void Middle(float x, float y, float w, float h, RlColor color)
    {
        if (!(w > 0f && h > 0f))
        {
            return;
        }

        if (color.A < 255 || w * h < LargeMiddle || !MiddleShortcut)
        {
            Quad(Half - 1f, Half - 1f, 2f, 2f, x, y, w, h, color);
            return;
        }

        var rect = new Rectangle(x, y, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawRectangleRec(rect, color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Quad(float sx, float sy, float sw, float sh, float x, float y, float w, float h, RlColor color)
    {
        if (w > 0f && h > 0f)
        {
            Rl.DrawTexturePro(disc, new Rectangle(sx, sy, sw, sh), new Rectangle(x, y, w, h), Vector2.Zero, 0f, color);
        }
    }

    private static unsafe Texture2D MakeDisc()
    {
        // White everywhere, so filtering never darkens the edge; coverage in alpha over one texel.
        var pixels = new byte[MipChain.Size(Diameter, Diameter, 4)];
        for (var y = 0; y < Diameter; y++)
        {
            for (var x = 0; x < Diameter; x++)
            {
                var dx = x + 0.5f - Half;
                var dy = y + 0.5f - Half;
                var coverage = Math.Clamp(DiscRadius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var i = ((y * Diameter) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        MipChain.Build(pixels, Diameter, Diameter, 4);
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Diameter, Height = Diameter, Mipmaps = MipChain.Levels(Diameter, Diameter), Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = TextureStorage.Load(image);
        }

        if (texture.Id != 0)
        {
            TextureSampling.SmoothWithMipmaps(texture);
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        }

        return texture;
    }
}
