using Kadrel.Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Lends the pictures' text the same TrueType faces the labels use. We ship one family, so every
/// font-family asked for gets it: bold for semi-bold and heavier, regular otherwise. The faces are
/// shared by every rasterisation, on any thread (Skia typefaces are immutable).
/// </summary>
internal sealed class SvgTypefaces : ITypefaceProvider
{
    private static readonly Lazy<SvgTypefaces?> Loaded = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly SKTypeface regular;
    private readonly SKTypeface bold;

    internal SvgTypefaces(SKTypeface regular, SKTypeface bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>The faces of the system font the labels use; null (text in pictures is left out) when there is none.</summary>
    public static SvgTypefaces? Shared => Loaded.Value;

    public SKTypeface? FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle) =>
        (int)fontWeight >= (int)SKFontStyleWeight.SemiBold ? bold : regular;

    private static SvgTypefaces? Load()
    {
        if (FontLocator.Find() is not { } paths)
        {
            Log.Warning("Fonts", "No TrueType font found; text inside pictures is left out.");
            return null;
        }

        var regular = FromFile(paths.Regular);
        if (regular is null)
        {
            Log.Warning("Fonts", $"Font '{paths.Regular}' did not load for pictures; text inside them is left out.");
            return null;
        }

        var bold = paths.Bold == paths.Regular ? null : FromFile(paths.Bold);
        return new SvgTypefaces(regular, bold ?? regular);
    }

    private static SKTypeface? FromFile(string path)
    {
        try
        {
            return SKTypeface.FromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("Fonts", $"Font '{path}' cannot be read: {e.Message}");
            return null;
        }
    }
}
