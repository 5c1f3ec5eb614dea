/*
 * Checks GameContent.ReadSize in two ways: against hand-written tags with known sizes, and by
 * comparing every shipped picture's stored size with Tagged, a separate regular expression reading
 * of the same SVG text.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kadrel.Game.Content;

namespace Kadrel.Game.Tests.Content;

/// <summary>A picture's natural size, read from its SVG's opening tag.</summary>
public sealed class PictureSizeTests
{
    /// <summary>
    /// Fractions are cut, so 32.5px gives 32. A width of 10em is neither a plain number nor px, so
    /// the view box decides. A stroke-width is not a width, which leaves only a height and gives
    /// the default of 128 by 128.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='x' width=\"1080\" height=\"1920\">", 1080, 1920)]
    [InlineData("<svg width=\"64px\" height=\"32.5px\" viewBox=\"0 0 8 8\">", 64, 32)]
    [InlineData("<svg width = \"20\"\nheight=\"30\">", 20, 30)]
    [InlineData("<svg viewBox=\"0 0 300 150\">", 300, 150)]
    [InlineData("<svg viewBox=\"0,0,40,50\" width=\"10em\">", 40, 50)]
    [InlineData("<svg stroke-width=\"5\" height=\"9\">", 128, 128)]
    [InlineData("<svgx width=\"1\" height=\"1\"><svg width=\"7\" height=\"8\">", 7, 8)]
    [InlineData("<svg><rect width=\"5\" height=\"6\"/></svg>", 128, 128)]
    [InlineData("no tag width=\"3\" height=\"4\"", 3, 4)]
    [InlineData("", 128, 128)]
    public void The_size_comes_from_width_and_height_then_the_view_box_then_a_default(string svg, int width, int height)
    {
        Assert.Equal((width, height), GameContent.ReadSize(svg));
    }

    [Fact]
    public void Every_shipped_picture_has_the_size_its_tag_gives()
    {
        var content = new GameContent();
        // Without this, an empty content set would pass the loop unchecked.
        Assert.NotEmpty(content.Names);
        foreach (var name in content.Names)
        {
            var sprite = content.Get(name)!;
            Assert.True(Tagged(sprite.Svg) == (sprite.Width, sprite.Height), $"{name}: read {sprite.Width}×{sprite.Height}, the tag says {Tagged(sprite.Svg)}");
        }
    }

    /// <summary>The same reading done by regular expressions, as the game once did it.</summary>
    private static (int, int) Tagged(string svg)
    {
        // The word boundary skips tags such as svgx. With no svg tag at all, the whole text is
        // searched.
        var open = Regex.Match(svg, "<svg\\b[^>]*>");
        var tag = open.Success ? open.Value : svg;
        // The leading whitespace keeps stroke-width from matching.
        var w = Regex.Match(tag, "\\swidth\\s*=\\s*\"([0-9.]+)(px)?\"");
        var h = Regex.Match(tag, "\\sheight\\s*=\\s*\"([0-9.]+)(px)?\"");
        if (w.Success && h.Success)
        {
            return ((int)double.Parse(w.Groups[1].Value, CultureInfo.InvariantCulture), (int)double.Parse(h.Groups[1].Value, CultureInfo.InvariantCulture));
        }

        // A missing view box gives an empty string, hence no parts and the default size.
        var box = Regex.Match(tag, "viewBox\\s*=\\s*\"([^\"]+)\"").Groups[1].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        return box.Length == 4 ? ((int)double.Parse(box[2], CultureInfo.InvariantCulture), (int)double.Parse(box[3], CultureInfo.InvariantCulture)) : (128, 128);
    }
}
