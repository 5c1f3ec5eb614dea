using System.Numerics;
using System.Text;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Measures text the way raylib lays it out when drawing, from the font's glyph advances, so a
/// label's measured width is exactly its drawn width. Works on the string's characters
/// directly: no encoding, no allocation.
/// </summary>
internal sealed class GlyphMetrics
{
    /// <summary>raylib's gap between lines, in canvas pixels whatever the size.</summary>
    public const float LineSpacing = 2f;

    private const int DirectRange = 0x250;

    private readonly int baseSize;
    private readonly float[] advances;
    private readonly Vector4[] quads;
    private readonly int[] direct = new int[DirectRange];
    private readonly Dictionary<int, int> others = [];
    private readonly int fallback;

    /// <param name="baseSize">The size the glyphs were made at.</param>
    /// <param name="codepoints">Each glyph's code point, in the font's order.</param>
    /// <param name="advances">Each glyph's advance at the base size (its width where the font gives none).</param>
    /// <param name="quads">
    /// Each glyph's drawn quad at the base size from the pen's top left (left, top, right,
    /// bottom), its padding in the atlas included; none when not known.
    /// </param>
    public GlyphMetrics(int baseSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, ReadOnlySpan<Vector4> quads = default)
    {
        if (!quads.IsEmpty && quads.Length != codepoints.Length)
        {
            throw new ArgumentException("One quad per code point, or none.", nameof(quads));
        }

        this.quads = quads.ToArray();
        if (codepoints.Length != advances.Length || codepoints.Length == 0)
        {
            throw new ArgumentException("One advance per code point, and at least one glyph.", nameof(advances));
        }

        this.baseSize = Math.Max(1, baseSize);
        this.advances = advances.ToArray();
        Array.Fill(direct, -1);
        for (var i = codepoints.Length - 1; i >= 0; i--)
        {
            // Backwards, so the first glyph of a repeated code point wins, as in raylib's search.
            var cp = codepoints[i];
            if (cp is >= 0 and < DirectRange)
            {
                direct[cp] = i;
            }
            else
            {
                others[cp] = i;
            }
        }

        // A missing glyph draws as '?', or as the first glyph when there is no '?'.
        fallback = direct['?'] >= 0 ? direct['?'] : 0;
    }

    /// <summary>Width of the widest line and height of all lines, at <paramref name="fontSize"/>.</summary>
    public Vector2 Measure(string text, float fontSize, float spacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        var scale = fontSize / baseSize;
        float widest = 0f, line = 0f;
        var glyphsOnLine = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\0')
            {
                // The drawn text is NUL-terminated: nothing after it shows.
                break;
            }

            if (c == '\n')
            {
                widest = MathF.Max(widest, LineWidth(line, glyphsOnLine, spacing));
                line = 0f;
                glyphsOnLine = 0;
                lines++;
                continue;
            }

            var codepoint = Codepoint(text, ref i);

            line += (advances[GlyphIndex(codepoint)] * scale) + spacing;
            glyphsOnLine++;
        }

        widest = MathF.Max(widest, LineWidth(line, glyphsOnLine, spacing));
        return new Vector2(widest, (fontSize * lines) + (LineSpacing * (lines - 1)));
    }

    /// <summary>
    /// The box, from the text's top left, that its glyphs' quads cover when raylib draws it at
    /// <paramref name="fontSize"/>: no pixel outside it changes. Digits and lower-case letters
    /// leave much of a line's height clear. Null when the glyphs' quads are not known; empty
    /// (infinite minimum) when nothing is drawn.
    /// </summary>
    public (float MinX, float MinY, float MaxX, float MaxY)? Cover(string text, float fontSize, float spacing)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (quads.Length == 0)
        {
            return null;
        }

        var scale = fontSize / baseSize;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var (_, pen, q) in Glyphs(text, fontSize, spacing))
        {
            minX = MathF.Min(minX, pen.X + (q.X * scale));
            minY = MathF.Min(minY, pen.Y + (q.Y * scale));
            maxX = MathF.Max(maxX, pen.X + (q.Z * scale));
            maxY = MathF.Max(maxY, pen.Y + (q.W * scale));
        }

        return (minX, minY, maxX, maxY);
    }

    /// <summary>Whether the glyphs' quads are known.</summary>
    public bool HasQuads => quads.Length > 0;

    /// <summary>
    /// The glyphs raylib draws for the text at <paramref name="fontSize"/>, in order: each one's
    /// code point, pen position from the text's top left (added up as raylib adds it), and its
    /// quad at the base size from the pen. Spaces and tabs, which only move the pen, are left out.
    /// </summary>
    public GlyphWalk Glyphs(string text, float fontSize, float spacing) => new(this, text, fontSize, spacing);

    /// <summary>Walks a text's drawn glyphs without allocating; see <see cref="Glyphs"/>.</summary>
    public struct GlyphWalk(GlyphMetrics metrics, string text, float fontSize, float spacing)
    {
        private readonly float scale = fontSize / metrics.baseSize;
        private int next;
        private float x;
        private float y;

        public (int Codepoint, Vector2 Pen, Vector4 Quad) Current { get; private set; }

        public readonly GlyphWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            while (next < text.Length)
            {
                var c = text[next];
                if (c == '\0')
                {
                    break;
                }

                if (c == '\n')
                {
                    x = 0f;
                    y += fontSize + LineSpacing;
                    next++;
                    continue;
                }

                var codepoint = Codepoint(text, ref next);
                next++;
                var glyph = metrics.GlyphIndex(codepoint);
                var pen = new Vector2(x, y);
                x += (metrics.advances[glyph] * scale) + spacing;
                if (codepoint is not ' ' and not '\t')
                {
                    Current = (codepoint, pen, metrics.quads[glyph]);
                    return true;
                }
            }

            next = text.Length;
            return false;
        }
    }

    private static float LineWidth(float advanced, int glyphs, float spacing) =>
        glyphs == 0 ? 0f : advanced - spacing;

    private int GlyphIndex(int codepoint)
    {
        if (codepoint < DirectRange)
        {
            var i = direct[codepoint];
            return i >= 0 ? i : fallback;
        }

        return others.TryGetValue(codepoint, out var index) ? index : fallback;
    }

    /// <summary>The codepoint at <paramref name="i"/>, moving past a surrogate pair; a lone surrogate reads as the replacement character, as raylib encodes it.</summary>
    private static int Codepoint(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return char.ConvertToUtf32(c, text[++i]);
        }

        return char.IsSurrogate(c) ? Rune.ReplacementChar.Value : c;
    }
}
