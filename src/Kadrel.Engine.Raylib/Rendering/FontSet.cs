using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>The game's two text faces, regular and bold: a system TrueType font, else raylib's own.</summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rendered this large and scaled down; text is 28 px and up on the canvas.</summary>
    public const int BaseSize = 96;

    /// <summary>Gap around each glyph in the atlas, wide enough to survive four mipmap halvings.</summary>
    private const int AtlasPadding = 16;

    /// <summary>
    /// The finest mipmap levels each face's texture starts without. Regular text is small (18 px
    /// at most in a window of the canvas's half size), so its texture starts at the third level;
    /// bold titles reach 41 px there and sample the second.
    /// </summary>
    private const int RegularLevelsHeld = 2;

    private const int BoldLevelsHeld = 1;

    // Printable ASCII, Latin-1, Latin Extended-A, and the typography the game's texts use.
    private const string Extra = "×…–—•‘’“”€−∞←↑→↓★✓";

    private FontSet(FontFace regular, FontFace bold, string source)
    {
        Regular = regular;
        Bold = bold;
        Source = source;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>What was loaded, for the log.</summary>
    public string Source { get; }

    /// <summary>
    /// Starts finding the faces and rasterising their glyphs on a worker thread: the slow part of
    /// loading them, which needs no window, so it overlaps the window's opening.
    /// </summary>
    public static Task<Prepared?> Prepare() => Task.Run(PrepareNow);

    /// <summary>Loads the faces now, on this thread, which must hold the graphics context.</summary>
    public static FontSet Load() => Load(PrepareNow());

    /// <summary>Turns faces made by <see cref="Prepare"/> into textures; on the graphics thread.</summary>
    public static FontSet Load(Task<Prepared?> prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        return Load(prepared.GetAwaiter().GetResult());
    }

    private static Prepared? PrepareNow()
    {
        if (FontLocator.Find() is not { } paths)
        {
            return null;
        }

        // The bold face on a thread of its own: each takes a few hundred milliseconds.
        var bold = paths.Bold == paths.Regular ? null : Task.Run(() => Rasterise(paths.Bold, BoldLevelsHeld));
        var regular = Rasterise(paths.Regular, RegularLevelsHeld);
        var boldGlyphs = bold?.GetAwaiter().GetResult();
        return new Prepared(paths, regular, regular is null ? null : boldGlyphs);
    }

    private static FontSet Load(Prepared? prepared)
    {
        if (prepared is { Paths: var paths })
        {
            var regular = prepared.Regular is { } r ? Upload(r) : null;
            if (regular is not null)
            {
                var bold = prepared.Bold is { } b ? Upload(b) : null;
                if (bold is null && paths.Bold != paths.Regular)
                {
                    Log.Warning("Fonts", $"Bold font '{paths.Bold}' did not load; bold text uses the regular face.");
                }

                var set = new FontSet(regular, bold ?? regular, bold is null ? paths.Regular : $"{paths.Regular} + {paths.Bold}");
                Log.Info("Fonts", $"Text uses {set.Source}.");
                return set;
            }

            Log.Warning("Fonts", $"Font '{paths.Regular}' did not load.");
        }

        Log.Warning("Fonts", "No TrueType font found; text uses raylib's built-in font.");

        // The built-in pixel font is 10 px high with one pixel between letters; keep that gap as it scales.
        var builtIn = new FontFace(Rl.GetFontDefault(), owned: false, spacingPerPixel: 0.1f);
        return new FontSet(builtIn, builtIn, "raylib's built-in font");
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular))
        {
            Bold.Dispose();
        }
    }

    /// <summary>A face's glyphs rasterised into an atlas image, not yet a texture.</summary>
    internal sealed unsafe class Glyphs(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, byte[]? finest, int held)
    {
        /// <summary>The atlas's first level packed (<see cref="ZeroRuns"/>), when the texture can start further down.</summary>
        public byte[]? Finest { get; } = finest;

        /// <summary>How many of the finest levels the texture starts without, when <see cref="Finest"/> is there.</summary>
        public int Held { get; } = held;

        public string Path { get; } = path;

        public GlyphInfo* Info { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;

        public int Count { get; } = count;
    }

    /// <summary>What <see cref="Prepare"/> found and rasterised; a face is null when it did not load.</summary>
    internal sealed record Prepared((string Regular, string Bold) Paths, Glyphs? Regular, Glyphs? Bold);

    private static unsafe Glyphs? Rasterise(string path, int held)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Fonts", $"Font '{path}' cannot be read: {e.Message}");
            return null;
        }

        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Rl.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        // Our own atlas rather than LoadFontEx's: its 4 px gaps vanish in the smaller mipmap
        // levels, and neighbouring glyphs then bleed into small text.
        var atlas = Atlas(glyphs, codepoints.Length, out var recs);

        // Each glyph's own picture is in the atlas now; only its metrics are drawn with.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Rl.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // Hundreds of small glyph pictures freed on this thread stay in its heap otherwise,
        // resident until the start's collection, while the atlases and the window's first
        // pictures are made.
        NativeHeap.GiveFreePagesBack();

        if (atlas.Data == null)
        {
            Rl.MemFree(recs);
            Rl.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        atlas = WithMipmaps(atlas);
        if (!TextureSwizzle.Available)
        {
            var both = WithGrey(atlas);
            Rl.UnloadImage(atlas);
            atlas = both;
        }

        // Text is drawn far below the base size: the finest level waits packed until a large text
        // needs it (the levels between are made again from it then).
        var finest = atlas.Format == PixelFormat.UncompressedGrayscale && atlas.Mipmaps > held
            ? ZeroRuns.Pack(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height))
            : null;
        return new Glyphs(path, glyphs, recs, atlas, codepoints.Length, finest, held);
    }

    /// <summary>
    /// The glyphs in one atlas, placed by <see cref="GlyphAtlasLayout"/>, and each glyph's
    /// rectangle in it (allocated as raylib frees a font's). Coverage alone, one byte a pixel:
    /// the grey of a grey and alpha atlas would be white throughout (see <see cref="TextureSwizzle"/>).
    /// </summary>
    private static unsafe Image Atlas(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            sizes[i] = image.Data != null && image.Format == PixelFormat.UncompressedGrayscale ? (image.Width, image.Height) : (0, 0);
        }

        var (width, height, places) = GlyphAtlasLayout.Pack(sizes, BaseSize, AtlasPadding);
        recs = (Rectangle*)Rl.MemAlloc((uint)(count * sizeof(Rectangle)));
        var data = (byte*)Rl.MemAlloc((uint)(width * height));
        if (recs == null || data == null)
        {
            Rl.MemFree(recs);
            Rl.MemFree(data);
            recs = null;
            return default;
        }

        // MemAlloc clears what it gives: the padding is empty.
        for (var i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            var source = (byte*)glyphs[i].Image.Data;
            for (var row = 0; row < h; row++)
            {
                new ReadOnlySpan<byte>(source + (row * w), w).CopyTo(new Span<byte>(data + ((y + row) * width) + x, w));
            }

            recs[i] = new Rectangle(x, y, w, h);
        }

        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The atlas with its mipmaps after it, made here on the worker; text is mostly drawn far below the base size.</summary>
    private static unsafe Image WithMipmaps(Image atlas)
    {
        if (atlas.Data == null || atlas.Format is not (PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedGrayscale) || atlas.Mipmaps != 1)
        {
            return atlas;
        }

        // Grown in place where the allocator can, so the atlas is never held twice.
        var channels = atlas.Format == PixelFormat.UncompressedGrayscale ? 1 : 2;
        var size = MipChain.Size(atlas.Width, atlas.Height, channels);
        var chain = (byte*)Rl.MemRealloc(atlas.Data, (uint)size);
        if (chain == null)
        {
            return atlas;
        }

        MipChain.Build(new Span<byte>(chain, size), atlas.Width, atlas.Height, channels);
        return atlas with { Data = chain, Mipmaps = MipChain.Levels(atlas.Width, atlas.Height) };
    }

    /// <summary>A coverage-only atlas, levels and all, as grey and alpha with the grey white.</summary>
    private static unsafe Image WithGrey(Image coverage)
    {
        var bytes = MipChain.Size(coverage.Width, coverage.Height, 1);
        if (coverage.Mipmaps == 1)
        {
            bytes = coverage.Width * coverage.Height;
        }

        var both = (byte*)Rl.MemAlloc((uint)(2 * bytes));
        if (both == null)
        {
            return default;
        }

        var source = (byte*)coverage.Data;
        for (var i = 0; i < bytes; i++)
        {
            both[2 * i] = 255;
            both[(2 * i) + 1] = source[i];
        }

        return coverage with { Data = both, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The atlas from level <paramref name="held"/> on: the same bytes after the finer ones.</summary>
    private static unsafe Image WithoutFinestLevels(Image chain, int held)
    {
        var (width, height) = (chain.Width, chain.Height);
        var data = (byte*)chain.Data;
        for (var level = 0; level < held; level++)
        {
            data += width * height;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        return chain with { Data = data, Width = width, Height = height, Mipmaps = chain.Mipmaps - held };
    }

    private static unsafe FontFace? Upload(Glyphs made)
    {
        var path = made.Path;
        var glyphs = made.Info;
        var recs = made.Recs;
        var atlas = made.Atlas;
        var count = made.Count;
        var finest = made.Finest;
        var texture = atlas.Data != null ? TextureStorage.Load(finest is null ? atlas : WithoutFinestLevels(atlas, made.Held)) : default;
        if (finest is not null && texture.Id != 0)
        {
            // Glyphs are placed by the full atlas's size, not by the first level the texture holds.
            texture.Width = atlas.Width;
            texture.Height = atlas.Height;
        }

        if (texture.Id != 0 && atlas.Format == PixelFormat.UncompressedGrayscale && !TextureSwizzle.CoverageInAlpha(texture))
        {
            finest = null;
            // Drawn as it is, the coverage would show as grey boxes: back to grey and alpha.
            Rl.UnloadTexture(texture);
            var both = WithGrey(atlas);
            Rl.UnloadImage(atlas);
            atlas = both;
            texture = atlas.Data != null ? TextureStorage.Load(atlas) : default;
        }

        Rl.UnloadImage(atlas);
        if (texture.Id == 0 || recs == null)
        {
            Rl.UnloadFontData(glyphs, count);
            if (texture.Id != 0)
            {
                Rl.UnloadTexture(texture);
            }

            Rl.MemFree(recs);
            return null;
        }

        Log.Debug("Fonts", $"'{System.IO.Path.GetFileName(path)}': {count} glyphs at {BaseSize} px in a {texture.Width}×{texture.Height} atlas{(finest is null ? "" : $", its finest level packed in {finest.Length / 1024} KB")}.");
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = AtlasPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        var face = new FontFace(font, owned: true, spacingPerPixel: 0f, finest, made.Held);
        face.SmoothForDownscaling();
        return face;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Latin Extended-A, for the names in the licences page (ł, Š) and the like.
        for (var c = 0x100; c < 0x180; c++)
        {
            list.Add(c);
        }

        foreach (var c in Extra)
        {
            if (!list.Contains(c))
            {
                list.Add(c);
            }
        }

        return [.. list];
    }
}
