using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// One loaded font: draws and measures single lines in canvas units. Text goes to raylib as
/// UTF-8 encoded into stack memory on each call, which costs no managed allocation and needs
/// no cache to go stale or grow when labels change every frame.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private const int StackBytes = 512;

    private readonly bool owned;
    private readonly float spacingPerPixel;
    private Font font;
    private byte[]? finestLevel;
    private float sharpBelow = float.PositiveInfinity;

    /// <param name="font">A loaded raylib font.</param>
    /// <param name="owned">False for raylib's built-in font, which raylib unloads itself.</param>
    /// <param name="spacingPerPixel">Extra gap between glyphs per pixel of font size.</param>
    /// <param name="finestLevel">
    /// When the atlas texture starts further down its mipmap levels, the first packed by
    /// <see cref="ZeroRuns"/>; the texture keeps the full atlas's size, so glyphs are placed as ever.
    /// </param>
    /// <param name="levelsHeld">How many of the finest levels the texture starts without.</param>
    public FontFace(Font font, bool owned, float spacingPerPixel, byte[]? finestLevel = null, int levelsHeld = 1)
    {
        this.font = font;
        this.owned = owned;
        this.spacingPerPixel = spacingPerPixel;
        Metrics = ReadMetrics(font);
        if (finestLevel is not null)
        {
            this.finestLevel = finestLevel;
            sharpBelow = HeldLevelsUnusedBelow(font.BaseSize, levelsHeld);
        }
    }

    public GlyphMetrics Metrics { get; }

    public int BaseSize => font.BaseSize;

    /// <summary>Window pixels per unit the text is drawn in (the canvas's scale on the window).</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>Whether the atlas texture holds its finest level, the one only large text samples.</summary>
    public bool HasFinestLevel => finestLevel is null;

    /// <summary>The text size in window pixels below which the texture as it is serves; infinite once it holds every level.</summary>
    internal float SharpBelow => sharpBelow;

    /// <summary>
    /// The text size in window pixels below which the atlas's first <paramref name="levelsHeld"/>
    /// levels are never sampled: each pixel reads the level nearest to its scale, and level n is
    /// nearest down to a scale of 2^-(n + ½) of the base size. Kept a tenth of a level clear of that edge.
    /// </summary>
    internal static float HeldLevelsUnusedBelow(int baseSize, int levelsHeld) => baseSize * MathF.Pow(2f, 0.4f - levelsHeld);

    /// <summary>
    /// Draws the text's glyphs whose quads reach into <paramref name="cull"/> (canvas units), each
    /// where raylib's own line drawing puts it. A part of the screen drawn again then sends the
    /// renderer only the few glyphs of a long label that lie in it, not the whole line.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color color, CanvasBox cull)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Metrics.HasQuads)
        {
            Draw(text, topLeft, fontSize, color);
            return;
        }

        SharpenFor(fontSize);

        // A canvas pixel of room for rounding where a glyph's quad meets the part's edge.
        var room = cull.Grow(1f);
        var scale = fontSize / font.BaseSize;
        var spacing = fontSize * spacingPerPixel;
        foreach (var glyph in Metrics.Glyphs(text, fontSize, spacing))
        {
            var q = glyph.Quad;
            var x = topLeft.X + glyph.Pen.X;
            var y = topLeft.Y + glyph.Pen.Y;
            if (room.Intersects(new CanvasBox(x + (q.X * scale), y + (q.Y * scale), x + (q.Z * scale), y + (q.W * scale))))
            {
                Rl.DrawTextCodepoint(font, glyph.Codepoint, new Vector2(x, y), fontSize, color);
            }
        }
    }

    /// <summary>Draws the whole text as one line drawing of raylib's.</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        SharpenFor(fontSize);
        var maxBytes = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var buffer = maxBytes <= StackBytes ? stackalloc byte[StackBytes] : (rented = ArrayPool<byte>.Shared.Rent(maxBytes));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            buffer[length] = 0;
            fixed (byte* utf8 = buffer)
            {
                Rl.DrawTextEx(font, (sbyte*)utf8, topLeft, fontSize, fontSize * spacingPerPixel, color);
            }
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    public Vector2 Measure(string text, float fontSize) => Metrics.Measure(text, fontSize, fontSize * spacingPerPixel);

    /// <summary>Where drawing the text changes pixels, from its top left (see <see cref="GlyphMetrics.Cover"/>).</summary>
    public (float MinX, float MinY, float MaxX, float MaxY)? Cover(string text, float fontSize) => Metrics.Cover(text, fontSize, fontSize * spacingPerPixel);

    /// <summary>Mipmaps for the glyph atlas, so text drawn far below the base size stays smooth.</summary>
    public void SmoothForDownscaling()
    {
        TextureSampling.SmoothWithMipmaps(font.Texture);
    }

    /// <summary>
    /// Puts the atlas's finest levels back before text large enough to sample them is drawn (a big
    /// title, or the window made larger): the first unpacked, its smaller levels made from it as they were
    /// at first, all uploaded as one new texture. Glyphs queued with the old texture are drawn first.
    /// </summary>
    private void SharpenFor(float fontSize)
    {
        if (!(fontSize * PixelsPerUnit >= sharpBelow) || finestLevel is not { } packed)
        {
            return;
        }

        finestLevel = null;
        sharpBelow = float.PositiveInfinity;
        Rlgl.DrawRenderBatchActive();
        var (width, height) = (font.Texture.Width, font.Texture.Height);
        var size = MipChain.Size(width, height, 1);
        var chain = (byte*)NativeMemory.Alloc((nuint)size);
        Texture2D texture;
        try
        {
            var span = new Span<byte>(chain, size);
            ZeroRuns.Unpack(packed, span[..(width * height)]);
            MipChain.Build(span, width, height, 1);
            texture = TextureStorage.Load(new Image { Data = chain, Width = width, Height = height, Mipmaps = MipChain.Levels(width, height), Format = PixelFormat.UncompressedGrayscale });
        }
        finally
        {
            NativeMemory.Free(chain);
        }

        if (texture.Id == 0 || !TextureSwizzle.CoverageInAlpha(texture))
        {
            if (texture.Id != 0)
            {
                Rl.UnloadTexture(texture);
            }

            Log.Warning("Fonts", "The glyph atlas's finest level could not be uploaded; large text stays a little soft.");
            return;
        }

        Rl.UnloadTexture(font.Texture);
        font.Texture = texture;
        SmoothForDownscaling();
        Log.Info("Fonts", $"Text {fontSize * PixelsPerUnit:0.#} px high is drawn: the glyph atlas's finest level is uploaded again.");
    }

    public void Dispose()
    {
        if (owned && font.Texture.Id != 0)
        {
            Rl.UnloadFont(font);
        }

        font = default;
    }

    private static GlyphMetrics ReadMetrics(Font font)
    {
        var count = font.GlyphCount;
        var codepoints = new int[count];
        var advances = new float[count];
        var quads = new Vector4[count];
        var pad = font.GlyphPadding;
        for (var i = 0; i < count; i++)
        {
            // raylib advances by the glyph's rectangle width where the font gives no advance.
            var glyph = font.Glyphs[i];
            codepoints[i] = glyph.Value;
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;

            // As raylib places a glyph: at its offset, less the padding round it in the atlas.
            var rec = font.Recs[i];
            quads[i] = new Vector4(glyph.OffsetX - pad, glyph.OffsetY - pad, glyph.OffsetX + rec.Width + pad, glyph.OffsetY + rec.Height + pad);
        }

        return new GlyphMetrics(font.BaseSize, codepoints, advances, quads);
    }
}
