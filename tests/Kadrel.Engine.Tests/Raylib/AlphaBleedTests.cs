using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class AlphaBleedTests
{
    [Fact]
    public void Invisible_pixels_near_the_picture_take_its_colour_and_stay_invisible()
    {
        // A 6 × 1 strip: an opaque red pixel, a half-transparent blue one, then four invisible black ones.
        byte[] rgba =
        [
            255, 0, 0, 255,
            0, 0, 255, 128,
            0, 0, 0, 0,
            0, 0, 0, 0,
            0, 0, 0, 0,
            0, 0, 0, 0,
        ];

        AlphaBleed.Apply(rgba, 6, 1, passes: 2);

        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, rgba[..8]); // visible pixels untouched
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, rgba[8..12]); // next to blue
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, rgba[12..16]); // second ring
        Assert.Equal(new byte[8], rgba[16..24]); // beyond the passes asked for
    }

    [Fact]
    public void A_pixel_between_two_colours_takes_their_average()
    {
        byte[] rgba =
        [
            200, 0, 0, 255, 0, 0, 0, 0, 0, 0, 100, 255,
        ];

        AlphaBleed.Apply(rgba, 3, 1);

        Assert.Equal(new byte[] { 100, 0, 50, 0 }, rgba[4..8]);
    }

    [Fact]
    public void A_fully_transparent_picture_is_left_alone()
    {
        var rgba = new byte[4 * 4 * 4];

        AlphaBleed.Apply(rgba, 4, 4);

        Assert.All(rgba, b => Assert.Equal(0, b));
    }
}
