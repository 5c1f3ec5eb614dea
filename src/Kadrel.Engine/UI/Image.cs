using System.Numerics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.UI;

/// <summary>A sprite or, without one, a flat (optionally rounded) panel of its colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Draws the sprite desaturated: the "grey material" of locked or unaffordable items.</summary>
    public bool Grey { get; set; }

    /// <summary>Corner radius of a panel without a sprite, in canvas pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; } = true;

    internal override void Draw(IGraphics graphics, float groupAlpha)
    {
        var color = Color.WithAlphaFactor(groupAlpha);
        if (color.A == 0)
        {
            return;
        }

        var quad = CanvasQuad();
        if (Sprite is null)
        {
            graphics.FillRect(quad, color, CornerRadius * MathF.Abs(Transform.WorldScale.Y));
            return;
        }

        if (PreserveAspect && Sprite.Width > 0 && Sprite.Height > 0)
        {
            quad = Fit(quad, (float)Sprite.Width / Sprite.Height);
        }

        graphics.DrawSprite(Sprite, quad, color, Grey);
    }

    private static DrawQuad Fit(DrawQuad quad, float aspect)
    {
        var size = quad.Size;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);

        // Keep the same pivot fraction so the fitted picture stays centred on its rectangle.
        var pivotFraction = new Vector2(size.X > 0 ? quad.Origin.X / size.X : 0.5f, size.Y > 0 ? quad.Origin.Y / size.Y : 0.5f);
        var centreShift = (size - fitted) * (new Vector2(0.5f) - pivotFraction);
        return new DrawQuad(quad.Pivot + Rotate(centreShift, quad.Rotation), fitted, fitted * pivotFraction, quad.Rotation);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
