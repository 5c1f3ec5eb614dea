using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Content;

/// <summary>
/// The game's pictures, authored as SVG and shipped inside the game library. Sprites are made on
/// first request and kept, so every screen shares one texture per picture.
/// </summary>
public sealed partial class GameContent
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
        var open = SvgOpenTag().Match(svg);
        var tag = open.Success ? open.Value : svg;
        var w = Attribute(tag, "width");
        var h = Attribute(tag, "height");
        if (w > 0 && h > 0)
        {
            return ((int)w, (int)h);
        }

        var box = ViewBox().Match(tag);
        if (box.Success)
        {
            var parts = box.Groups[1].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4
                && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var bw)
                && double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var bh))
            {
                return ((int)bw, (int)bh);
            }
        }

        return (128, 128);
    }

    private static double Attribute(string tag, string name)
    {
        var m = Regex.Match(tag, "\\s" + name + "\\s*=\\s*\"([0-9.]+)(px)?\"", RegexOptions.CultureInvariant);
        return m.Success && double.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    [GeneratedRegex("<svg\\b[^>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex SvgOpenTag();

    [GeneratedRegex("viewBox\\s*=\\s*\"([^\"]+)\"", RegexOptions.CultureInvariant)]
    private static partial Regex ViewBox();
}
