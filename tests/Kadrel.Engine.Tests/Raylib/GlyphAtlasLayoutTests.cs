using Kadrel.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>The glyph atlas's layout against the atlas raylib makes of the same glyphs.</summary>
public sealed class GlyphAtlasLayoutTests
{
    public static TheoryData<string, int, int, float> Sets => new()
    {
        // A font's worth of glyphs at the game's size: a quarter of raylib's square saved at least.
        { "font", 96, 16, 0.75f },
        { "font", 40, 4, 1f }, // rows of raylib's atlas off the 16-pixel grid
        { "one", 96, 16, 1f },
        { "wide", 96, 16, 1f }, // each glyph near a row's width
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Glyphs_stay_apart_inside_the_atlas_on_the_grid_raylib_put_them_on(string set, int fontSize, int padding, float share)
    {
        var sizes = Glyphs(set, fontSize);
        var (width, height, places) = GlyphAtlasLayout.Pack(sizes, fontSize, padding);
        var (raylibWidth, raylibHeight, raylibPlaces) = Raylibs(sizes, fontSize, padding);

        Assert.Equal(raylibWidth, width);
        Assert.Equal(0, height % GlyphAtlasLayout.HeightStep);
        Assert.True(height <= share * raylibHeight, $"{width}×{height} against raylib's {raylibWidth}×{raylibHeight}");
        for (var i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            Assert.True(x >= padding && y >= padding && x + w + padding <= width && y + h + padding <= height, $"glyph {i} at ({x}, {y}) is not padded inside the atlas");

            // The same phase on the grid the mipmap levels are made on: the same texels round it.
            Assert.Equal((0, 0), (Mod(x - raylibPlaces[i].X), Mod(y - raylibPlaces[i].Y)));
            for (var j = i + 1; j < sizes.Length; j++)
            {
                var (u, v) = places[j];
                var (uw, vh) = sizes[j];
                var apart = x + w + (2 * padding) <= u || u + uw + (2 * padding) <= x || y + h + (2 * padding) <= v || v + vh + (2 * padding) <= y;
                Assert.True(apart, $"glyphs {i} and {j} are closer than twice the padding");
            }
        }
    }

    private static int Mod(int value) => ((value % GlyphAtlasLayout.Phase) + GlyphAtlasLayout.Phase) % GlyphAtlasLayout.Phase;

    private static (int Width, int Height)[] Glyphs(string set, int fontSize)
    {
        switch (set)
        {
            case "one":
                return [(fontSize / 2, fontSize)];
            case "wide":
                return [(700, fontSize), (650, fontSize / 2), (720, fontSize / 3), (10, 10)];
            default:
                // Widths and heights spread as a font's are, a few empty (a space without ink).
                var random = new Random(5);
                var sizes = new (int, int)[336];
                for (var i = 0; i < sizes.Length; i++)
                {
                    sizes[i] = i % 97 == 0 ? (0, 0) : (random.Next(fontSize / 10, fontSize * 9 / 10), random.Next(fontSize / 12, fontSize + 1));
                }

                return sizes;
        }
    }

    /// <summary>raylib's own atlas of glyphs of those sizes: its size and each glyph's place.</summary>
    private static unsafe (int Width, int Height, (int X, int Y)[] Places) Raylibs((int Width, int Height)[] sizes, int fontSize, int padding)
    {
        var glyphs = (GlyphInfo*)Rl.MemAlloc((uint)(sizes.Length * sizeof(GlyphInfo)));
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            glyphs[i].Image = new Image { Data = w * h > 0 ? Rl.MemAlloc((uint)(w * h)) : null, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }

        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, sizes.Length, fontSize, padding, 0);
        var places = new (int X, int Y)[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            places[i] = ((int)recs[i].X, (int)recs[i].Y);
            Rl.UnloadImage(glyphs[i].Image);
        }

        var size = (atlas.Width, atlas.Height);
        Rl.UnloadImage(atlas);
        Rl.MemFree(recs);
        Rl.MemFree(glyphs);
        return (size.Width, size.Height, places);
    }
}
