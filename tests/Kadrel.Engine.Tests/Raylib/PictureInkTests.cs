using System.Numerics;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class PictureInkTests
{
    [Fact]
    public void Ink_is_the_box_of_the_pixels_with_any_alpha_and_the_radius_they_lie_in()
    {
        // 20 × 10 texels, a faint texel at (3, 2) and a solid run from (5, 6) to (14, 6).
        var pixels = new byte[20 * 10 * 4];
        pixels[((2 * 20) + 3) * 4 + 3] = 1;
        for (var x = 5; x < 15; x++)
        {
            pixels[((6 * 20) + x) * 4 + 3] = 255;
        }

        var ink = PictureInk.Of(pixels, 20, 10, opaque: false);

        Assert.Equal((3, 2, 15, 7), (ink.Left, ink.Top, ink.Right, ink.Bottom));

        // The farthest corner from the middle (10, 5) is the faint texel's top left, (3, 2).
        Assert.Equal(MathF.Sqrt((7 * 7) + (3 * 3)), ink.Radius, 3);
        Assert.True(PictureInk.Of(new byte[20 * 10 * 4], 20, 10, opaque: false).IsEmpty);
        Assert.Equal(new PictureInk(0, 0, 20, 10, MathF.Sqrt(125)), PictureInk.Of(pixels, 20, 10, opaque: true));
    }

    [Fact]
    public void A_thin_picture_is_bounded_by_its_ink_turned_with_it_and_a_round_one_by_its_disc()
    {
        // A 200 × 100 texture shown 400 × 200 at half size: one texel a window pixel.
        var bar = new PictureInk(0, 40, 200, 60, 100f);
        var quad = new DrawQuad(new Vector2(500, 500), new Vector2(400, 200), new Vector2(200, 100), 0f);

        var flat = bar.Bounds(quad, 200, 100, 0.5f);
        var upright = bar.Bounds(quad with { Rotation = 90f }, 200, 100, 0.5f);

        // The strip and two texels of filtering each side, nothing of the quad's empty rows.
        Assert.Equal(new CanvasBox(300, 476, 700, 524), flat);
        Assert.Equal(476, upright.MinX, 2);
        Assert.Equal(524, upright.MaxX, 2);
        Assert.Equal(300, upright.MinY, 2);
        Assert.Equal(700, upright.MaxY, 2);

        // A disc turned by 45° stays as wide as it was; its square's corners would reach further.
        var disc = new PictureInk(0, 0, 100, 100, 50f);
        var square = new DrawQuad(new Vector2(500, 500), new Vector2(200, 200), new Vector2(100, 100), 45f);
        var round = disc.Bounds(square, 100, 100, 0.5f);
        Assert.Equal(new CanvasBox(396, 396, 604, 604), round);
        Assert.True(round.Area < 0.55f * FrameDiff.QuadBox(square).Area);
    }

    [Fact]
    public void A_picture_drawn_much_smaller_than_its_texture_is_given_the_spread_of_its_mipmaps()
    {
        // The 200 × 100 texture squeezed into 60 × 30 window pixels: the sampler reads the
        // quarter-size mipmap, whose texels each blend four of the picture's across.
        var bar = new PictureInk(0, 40, 200, 60, 100f);
        var quad = new DrawQuad(new Vector2(500, 500), new Vector2(120, 60), new Vector2(60, 30), 0f);

        var box = bar.Bounds(quad, 200, 100, 0.5f);

        // 13 texels each side of the strip, at 0.6 canvas pixels a texel; still inside the quad.
        Assert.Equal(500 - 6 - 7.8f, box.MinY, 2);
        Assert.Equal(500 + 6 + 7.8f, box.MaxY, 2);
        Assert.Equal(440, box.MinX, 2);
        Assert.Equal(560, box.MaxX, 2);
    }

    [Fact]
    public void A_knife_is_bounded_column_by_column_its_low_blade_by_a_low_strip()
    {
        // 64 × 16 texels: a hilt in the first 16 columns over rows 2 to 13, a blade on rows 7 to 9.
        var pixels = new byte[64 * 16 * 4];
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var ink = x < 16 ? y is >= 2 and <= 13 : y is >= 7 and <= 9;
                pixels[((y * 64) + x) * 4 + 3] = ink ? (byte)200 : (byte)0;
            }
        }

        var knife = PictureInk.Of(pixels, 64, 16, opaque: false);
        Assert.Equal([2, 14, 2, 14, 7, 10, 7, 10, 7, 10, 7, 10, 7, 10, 7, 10], knife.Columns!);

        // Shown at 128 × 32 canvas pixels, half size: a texel a window pixel, spread by two.
        var quad = new DrawQuad(new Vector2(100, 100), new Vector2(128, 32), Vector2.Zero, 0f);
        var boxes = new CanvasBox[PictureInk.ColumnCount];
        Assert.Equal(8, knife.ColumnBounds(quad, 64, 16, 0.5f, boxes));
        Assert.Equal(new CanvasBox(100, 100, 120, 132), boxes[0]);
        Assert.Equal(new CanvasBox(144, 110, 168, 124), boxes[3]);

        // Every ink texel lies in a column's box, and all of them lie within the whole ink's box.
        var whole = knife.Bounds(quad, 64, 16, 0.5f);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var texel = new CanvasBox(100 + (2 * x), 100 + (2 * y), 102 + (2 * x), 102 + (2 * y));
                if (pixels[((y * 64) + x) * 4 + 3] != 0)
                {
                    Assert.Contains(boxes, b => b.Intersect(texel) == texel);
                }
            }
        }

        Assert.All(boxes, b => Assert.Equal(b, b.Intersect(whole)));

        // A picture too narrow to split is bounded as a whole.
        Assert.Equal(-1, PictureInk.Of(new byte[20 * 10 * 4], 20, 10, opaque: false).ColumnBounds(quad, 20, 10, 0.5f, boxes));
    }
}
