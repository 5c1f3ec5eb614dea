namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Where each glyph goes in a font's atlas: in shelves, tallest glyphs first, so the atlas is
/// barely taller than its glyphs need rather than raylib's square of a power of two (a third of
/// the square was empty). Each glyph keeps the phase against a 16-pixel grid that raylib's
/// row-by-row atlas gave it, so the mipmap levels text is drawn from hold the very same texels
/// round every glyph: text looks exactly as it did from raylib's atlas.
/// </summary>
internal static class GlyphAtlasLayout
{
    /// <summary>Four mipmap halvings: the levels text is drawn from, a glyph's texels the same in each.</summary>
    public const int Phase = 16;

    /// <summary>The atlas's height is a multiple of this, so its first six levels halve it exactly.</summary>
    public const int HeightStep = 64;

    /// <summary>
    /// Places glyphs of the given sizes, each with <paramref name="padding"/> clear pixels round
    /// it, as raylib's atlas would for <paramref name="fontSize"/>; the width is raylib's.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int fontSize, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fontSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var width = RaylibWidth(glyphs, fontSize, padding);
        var phases = RaylibPlaces(glyphs, width, fontSize, padding);

        // Wide enough for the widest glyph, should raylib's width not be.
        foreach (var (w, _) in glyphs)
        {
            while (w + (2 * padding) > width)
            {
                width *= 2;
            }
        }

        var order = new int[glyphs.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        var heights = new int[glyphs.Length];
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = glyphs[i].Height;
        }

        // Tallest first, in their own order among equals: each shelf is about as tall as all it holds.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        var places = new (int X, int Y)[glyphs.Length];
        int x = padding, top = padding, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = glyphs[i];
            var at = x + Ahead(x, phases[i].X);
            if (at + w + padding > width && x > padding)
            {
                top += RoundUp(shelf + padding, Phase);
                x = padding;
                shelf = 0;
                at = x + Ahead(x, phases[i].X);
            }

            var y = top + Ahead(top, phases[i].Y);
            places[i] = (at, y);
            shelf = Math.Max(shelf, y - top + h + padding);
            x = at + w + (2 * padding);
        }

        var height = RoundUp(top + shelf, HeightStep);
        return (width, Math.Max(height, HeightStep), places);
    }

    /// <summary>How far past <paramref name="from"/> the next pixel with the phase of <paramref name="like"/> is.</summary>
    private static int Ahead(int from, int like) => (((like - from) % Phase) + Phase) % Phase;

    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;

    /// <summary>The side of raylib's atlas: a power of two with room for the glyphs' rows and a fifth more.</summary>
    private static int RaylibWidth(ReadOnlySpan<(int Width, int Height)> glyphs, int fontSize, int padding)
    {
        long totalWidth = 0;
        foreach (var (w, _) in glyphs)
        {
            totalWidth += w + (2 * padding);
        }

        var area = totalWidth * (fontSize + (2 * padding)) * 1.2f;
        return area < 1f ? 1 : (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(area)) / MathF.Log(2)));
    }

    /// <summary>Where raylib's atlas of that width puts each glyph: one after another in rows a font size and its padding high.</summary>
    private static (int X, int Y)[] RaylibPlaces(ReadOnlySpan<(int Width, int Height)> glyphs, int width, int fontSize, int padding)
    {
        var places = new (int X, int Y)[glyphs.Length];
        int x = padding, y = padding;
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (x >= width - glyphs[i].Width - (2 * padding))
            {
                x = padding;
                y += fontSize + (2 * padding);
            }

            places[i] = (x, y);
            x += glyphs[i].Width + (2 * padding);
        }

        return places;
    }
}
