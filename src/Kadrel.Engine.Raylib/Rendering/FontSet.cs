using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>The game's two text faces, regular and bold: a system TrueType font, else raylib's own.</summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rendered this large and scaled down; text is 28 px and up on the canvas.</summary>
    public const int BaseSize = 96;

    // Printable ASCII, Latin-1, and the typography the game's texts use.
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

    public static FontSet Load()
    {
        var found = FontLocator.Find();
        if (found is { } paths)
        {
            var regular = LoadTrueType(paths.Regular);
            if (regular is not null)
            {
                var bold = paths.Bold == paths.Regular ? null : LoadTrueType(paths.Bold);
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

    private static unsafe FontFace? LoadTrueType(string path)
    {
        var codepoints = Codepoints();
        Font font;
        fixed (int* cps = codepoints)
        {
            var utf8Path = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = utf8Path)
            {
                font = Rl.LoadFontEx((sbyte*)p, BaseSize, cps, codepoints.Length);
            }
        }

        // A failed load hands back the built-in font (or nothing): neither is this file.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            return null;
        }

        var face = new FontFace(font, owned: true, spacingPerPixel: 0f);
        face.SmoothForDownscaling();
        return face;
    }

    private static int[] Codepoints()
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
