using System.Numerics;
using Kadrel.Engine.Rendering;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// The game's drawing commands on raylib. Coordinates are canvas pixels: the host has set up a
/// camera that maps the canvas into the window, so nothing here knows the window's size.
/// </summary>
public sealed class RaylibGraphics : IGraphics, IDisposable
{
    private readonly TextureCache textures = new();
    private readonly RoundedRectPainter rounded = new();
    private readonly FontSet fonts;

    internal RaylibGraphics()
    {
        fonts = FontSet.Load();
    }

    /// <summary>Pixels per canvas pixel for pictures rasterised from now on (see <see cref="TextureCache.RasterScale"/>).</summary>
    internal float RasterScale
    {
        get => textures.RasterScale;
        set => textures.RasterScale = value;
    }

    /// <summary>Where the text faces came from, for diagnostics.</summary>
    public string FontSource => fonts.Source;

    public void FillRect(in DrawQuad quad, Color color, float cornerRadius)
    {
        if (color.A == 0 || !(quad.Size.X > 0f) || !(quad.Size.Y > 0f))
        {
            return;
        }

        var c = ToRaylib(color);
        if (!(cornerRadius > 0f))
        {
            Rl.DrawRectanglePro(new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y), quad.Origin, quad.Rotation, c);
            return;
        }

        if (quad.Rotation == 0f)
        {
            FillRounded(quad.TopLeft, quad.Size, cornerRadius, c);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(quad.Pivot.X, quad.Pivot.Y, 0f);
        Rlgl.Rotatef(quad.Rotation, 0f, 0f, 1f);
        FillRounded(-quad.Origin, quad.Size, cornerRadius, c);
        Rlgl.PopMatrix();
    }

    public void DrawSprite(Sprite sprite, in DrawQuad quad, Color tint, bool grey)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (tint.A == 0)
        {
            return;
        }

        var texture = textures.Get(sprite);
        if (!texture.Usable)
        {
            return;
        }

        var t = grey ? textures.GetGrey(texture) : texture.Colour;
        Rl.DrawTexturePro(
            t,
            new Rectangle(0f, 0f, t.Width, t.Height),
            new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y),
            quad.Origin,
            quad.Rotation,
            ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || !(fontSize > 0f))
        {
            return;
        }

        (bold ? fonts.Bold : fonts.Regular).Draw(text, topLeft, fontSize, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return new Vector2(0f, fontSize > 0f ? fontSize : 0f);
        }

        return (bold ? fonts.Bold : fonts.Regular).Measure(text, fontSize);
    }

    /// <summary>Rasterises pictures ahead of their first draw: pixels on worker threads, upload here.</summary>
    public void WarmUp(IEnumerable<Sprite> sprites) => textures.WarmUp(sprites);

    public void Dispose()
    {
        textures.Dispose();
        rounded.Dispose();
        fonts.Dispose();
    }

    private void FillRounded(Vector2 topLeft, Vector2 size, float radius, RlColor color)
    {
        if (rounded.Ready)
        {
            rounded.Fill(topLeft, size, radius, color);
            return;
        }

        // raylib's own shape: corners without anti-aliasing, roundness as a share of half the shorter side.
        var roundness = Math.Clamp(2f * radius / MathF.Min(size.X, size.Y), 0f, 1f);
        Rl.DrawRectangleRounded(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y), roundness, 0, color);
    }

    internal static RlColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);
}
