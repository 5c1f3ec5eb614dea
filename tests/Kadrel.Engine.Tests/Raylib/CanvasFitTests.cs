/*
 * Checks how a 1080 × 1920 canvas is fitted into a window and how points are converted between the
 * two. CanvasFit.Fit returns a viewport with a scale, an offset and a size, and ToCanvas and
 * ToWindow must undo each other. Window sizes that make no sense must still give finite numbers.
 */
using System.Numerics;
using Kadrel.Engine.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class CanvasFitTests
{
    /// <summary>
    /// The smaller of the two ratios wins. For 1000 × 960 they are 0.926 and 0.5, so the canvas is
    /// 540 wide and (1000 - 540) / 2 = 230 is left on each side. For 900 × 700 half the leftover is
    /// 253.125, which becomes 253.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)] // the default window: exact fit
    [InlineData(1000, 960, 0.5f, 230f, 0f)] // wider: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)] // taller: bars top and bottom
    [InlineData(900, 700, 0.3645833f, 253f, 0f)] // odd leftover: origin on a whole pixel
    [InlineData(2160, 3840, 2f, 0f, 0f)] // larger than the canvas
    public void The_canvas_keeps_its_aspect_and_is_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var viewport = CanvasFit.Fit(width, height, new Vector2(1080, 1920));

        Assert.Equal(scale, viewport.Scale, 5);
        Assert.Equal(new Vector2(offsetX, offsetY), viewport.Offset);
        Assert.Equal(1080f * scale, viewport.Size.X, 3);
        Assert.Equal(1920f * scale, viewport.Size.Y, 3);
        Assert.True(viewport.Offset.X + viewport.Size.X <= width + 0.01f);
        Assert.True(viewport.Offset.Y + viewport.Size.Y <= height + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 960)]
    [InlineData(333, 1201)]
    public void Pointer_positions_map_to_canvas_and_back(int width, int height)
    {
        var viewport = CanvasFit.Fit(width, height, new Vector2(1080, 1920));

        // The canvas corners land on the letterbox edges.
        AssertClose(Vector2.Zero, viewport.ToCanvas(viewport.Offset));
        AssertClose(new Vector2(1080f, 1920f), viewport.ToCanvas(viewport.Offset + viewport.Size));

        // The last point lies outside the canvas: a pointer over the bars must map there and back
        // without being clamped to the edge.
        foreach (var canvas in new[] { new Vector2(540f, 960f), new Vector2(12.5f, 1900f), new Vector2(-40f, 2000f) })
        {
            AssertClose(canvas, viewport.ToCanvas(viewport.ToWindow(canvas)));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 300)]
    [InlineData(float.NaN, 960)]
    public void A_minimised_or_strange_window_size_gives_a_usable_fit(float width, float height)
    {
        var viewport = CanvasFit.Fit(width, height, new Vector2(1080, 1920));

        // A scale of zero would make the conversion to canvas points divide by zero, so it must be
        // above zero even for a 0 × 0 window.
        Assert.True(viewport.Scale > 0f && float.IsFinite(viewport.Scale));
        var mapped = viewport.ToCanvas(new Vector2(10f, 10f));
        Assert.True(float.IsFinite(mapped.X) && float.IsFinite(mapped.Y));
    }

    /// <summary>
    /// Two decimals leave room for float rounding in the scaling there and back.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
