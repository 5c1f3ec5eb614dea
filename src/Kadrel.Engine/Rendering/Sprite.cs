namespace Kadrel.Engine.Rendering;

/// <summary>
/// A picture the game draws, authored as SVG text. The backend rasterises it the first time it is
/// drawn (or when asked to warm it up) and keeps the texture in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string svg, int width, int height)
    {
        Name = name;
        Svg = svg;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>The SVG document text.</summary>
    public string Svg { get; }

    /// <summary>Natural size in canvas pixels, from the SVG's width and height.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Backend-owned texture; null until the backend has rasterised the picture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Set when the picture will not be drawn for a long while (the screen that showed it is
    /// gone): the backend then lets its texture go, and clears this. Drawn after all, the
    /// picture is made again.
    /// </summary>
    public bool Retired { get; set; }
}
