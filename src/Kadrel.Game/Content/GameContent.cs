using System.Globalization;
using System.Reflection;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Content;

/// <summary>
/// The game's pictures, authored as SVG and shipped inside the game library. Sprites are made on
/// first request and kept, so every screen shares one texture per picture.
/// </summary>
public sealed class GameContent
{
    private const string ArtPrefix = "Content/Art/";
    private static readonly Assembly Assembly = typeof(GameContent).Assembly;
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> available;

    public GameContent()
    {
        available = new HashSet<string>(
            Assembly.GetManifestResourceNames()
                .Where(n => n.StartsWith(ArtPrefix, StringComparison.Ordinal) && n.EndsWith(".svg", StringComparison.Ordinal))
                .Select(n => n[ArtPrefix.Length..^4]),
            StringComparer.Ordinal);
    }

    /// <summary>Names of every picture shipped, such as "guns/gun1" or "ui/settings".</summary>
    public IReadOnlyCollection<string> Names => available;

    /// <summary>The sprite at an art path such as "ranks/rank3"; null (with one log line) when it is missing.</summary>
    public Sprite? Get(string path)
    {
        if (sprites.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Sprite? sprite = null;
        if (available.Contains(path))
        {
            using var stream = Assembly.GetManifestResourceStream(ArtPrefix + path + ".svg")!;
            using var reader = new StreamReader(stream);
            var svg = reader.ReadToEnd();
            var (w, h) = ReadSize(svg);
            sprite = new Sprite(path, svg, w, h);
        }
        else
        {
            Log.Warning("content", $"No picture named '{path}'; drawing nothing in its place.");
        }

        sprites[path] = sprite;
        return sprite;
    }

    /// <summary>Reads the text of a shipped data file such as "Data/guns.json".</summary>
    public static string? ReadText(string path)
    {
        using var stream = Assembly.GetManifestResourceStream("Content/" + path);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The width and height of an SVG document, from its attributes or its view box.</summary>
    internal static (int Width, int Height) ReadSize(string svg)
    {
        // Read by hand rather than by regular expressions: the first picture is asked for before
        // the window opens, and the regex machinery's first use costs some 10 ms there.
        var tag = OpenTag(svg);
        var w = Number(AttributeValue(tag, "width", unit: "px"));
        var h = Number(AttributeValue(tag, "height", unit: "px"));
        if (w > 0 && h > 0)
        {
            return ((int)w, (int)h);
        }

        if (AttributeValue(tag, "viewBox", unit: null, needsSpaceBefore: false) is { } box)
        {
            var parts = box.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4
                && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var bw)
                && double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var bh))
            {
                return ((int)bw, (int)bh);
            }
        }

        return (128, 128);
    }

    /// <summary>The first <c>&lt;svg …&gt;</c> tag, or the whole text when there is none.</summary>
    private static ReadOnlySpan<char> OpenTag(string svg)
    {
        for (var at = svg.IndexOf("<svg", StringComparison.Ordinal); at >= 0; at = svg.IndexOf("<svg", at + 1, StringComparison.Ordinal))
        {
            var next = at + 4;
            if (next < svg.Length && IsWordChar(svg[next]))
            {
                continue; // <svgfoo is another element
            }

            var close = svg.IndexOf('>', next);
            if (close >= 0)
            {
                return svg.AsSpan(at, close - at + 1);
            }
        }

        return svg;
    }

    /// <summary>
    /// The quoted value of the first <paramref name="name"/>="…" in the tag: for a size, digits and
    /// dots with an optional <paramref name="unit"/>, preceded by white space; null when none fits.
    /// </summary>
    private static string? AttributeValue(ReadOnlySpan<char> tag, string name, string? unit, bool needsSpaceBefore = true)
    {
        for (var at = tag.IndexOf(name, StringComparison.Ordinal); at >= 0;)
        {
            if (ValueAt(tag, at, name.Length, unit, needsSpaceBefore) is { } value)
            {
                return value;
            }

            var next = tag[(at + 1)..].IndexOf(name, StringComparison.Ordinal);
            at = next < 0 ? -1 : at + 1 + next;
        }

        return null;
    }

    private static string? ValueAt(ReadOnlySpan<char> tag, int at, int nameLength, string? unit, bool needsSpaceBefore)
    {
        if (needsSpaceBefore && (at == 0 || !char.IsWhiteSpace(tag[at - 1])))
        {
            return null;
        }

        var i = SkipSpace(tag, at + nameLength);
        if (i >= tag.Length || tag[i] != '=')
        {
            return null;
        }

        i = SkipSpace(tag, i + 1);
        if (i >= tag.Length || tag[i] != '"')
        {
            return null;
        }

        var start = ++i;
        if (unit is null)
        {
            var end = tag[start..].IndexOf('"');
            return end > 0 ? tag.Slice(start, end).ToString() : null;
        }

        while (i < tag.Length && (char.IsAsciiDigit(tag[i]) || tag[i] == '.'))
        {
            i++;
        }

        var digits = tag[start..i];
        if (digits.IsEmpty)
        {
            return null;
        }

        if (tag[i..].StartsWith(unit, StringComparison.Ordinal) && i + unit.Length < tag.Length && tag[i + unit.Length] == '"')
        {
            return digits.ToString();
        }

        return i < tag.Length && tag[i] == '"' ? digits.ToString() : null;
    }

    private static int SkipSpace(ReadOnlySpan<char> text, int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        return i;
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';

    private static double Number(string? text) =>
        text is not null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
