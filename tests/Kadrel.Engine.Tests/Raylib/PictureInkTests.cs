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
}
