using System.Numerics;
using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class GlyphMetricsTests
{
    // A font made at 10 px: '?' 5 wide, 'a' 6, 'b' 8, '×' 7, '😀' (outside the BMP) 9.
    private static readonly GlyphMetrics Font = new(
        10,
        ['?', 'a', 'b', '×', 0x1F600],
        [5f, 6f, 8f, 7f, 9f]);

    [Theory]
    [InlineData("", 0f)]
    [InlineData("a", 6f)]
    [InlineData("ab", 14f)]
    [InlineData("a×b", 21f)]
    [InlineData("aZ", 11f)] // a missing glyph draws as '?'
    [InlineData("a\U0001F600", 15f)] // a surrogate pair is one glyph
    [InlineData("ab\0b", 14f)] // nothing after a NUL is drawn
    public void Width_is_the_sum_of_advances_at_the_base_size(string text, float width) =>
        Assert.Equal(width, Font.Measure(text, 10f, 0f).X, 3);

    [Fact]
    public void A_lone_surrogate_is_a_missing_glyph()
    {
        // Built here: test data passed through attributes would replace the lone surrogate.
        var text = new string(['a', '\uD800', 'b']);

        Assert.Equal(6f + 5f + 8f, Font.Measure(text, 10f, 0f).X, 3);
    }

    [Fact]
    public void Size_scales_the_advances_and_spacing_goes_between_glyphs_only()
    {
        var size = Font.Measure("aab", 20f, 3f);

        Assert.Equal(((6f + 6f + 8f) * 2f) + (2 * 3f), size.X, 3);
        Assert.Equal(20f, size.Y, 3);
    }

    [Fact]
    public void Several_lines_take_the_widest_line_and_add_the_line_gap()
    {
        var size = Font.Measure("ab\na\nbbb", 10f, 1f);

        Assert.Equal(24f + 2f, size.X, 3);
        Assert.Equal((3 * 10f) + (2 * GlyphMetrics.LineSpacing), size.Y, 3);
    }

    [Fact]
    public void Cover_is_where_the_glyph_quads_are_drawn_not_the_whole_line()
    {
        // At 10 px: 'a' sits low (rows 4 to 10) and 'b' reaches higher (1 to 10), each with a
        // pixel of padding round it and a pixel past its advance on the left.
        var font = new GlyphMetrics(
            10,
            ['?', 'a', 'b', ' '],
            [5f, 6f, 8f, 4f],
            [new Vector4(0, 0, 5, 10), new Vector4(-1, 4, 7, 10), new Vector4(0, 1, 9, 11), new Vector4(0, 0, 4, 10)]);

        // Twice the size: 'a' from x −2, a space moved past but not drawn, then 'b' from x 24.
        Assert.Equal((-2f, 2f, 42f, 22f), font.Cover("a b", 20f, 2f));

        // A second line starts under the first, a line and the gap down.
        Assert.Equal((-1f, 13f, 15f, 23f), font.Cover("\nab", 10f, 0f));
        Assert.Equal(float.PositiveInfinity, font.Cover("  ", 10f, 0f)!.Value.MinX);
        Assert.Null(Font.Cover("ab", 10f, 0f)); // quads not known
    }
}
