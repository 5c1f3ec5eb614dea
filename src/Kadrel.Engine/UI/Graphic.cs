using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Tweening;

namespace Kadrel.Engine.UI;

/// <summary>Something drawn in its object's rectangle; it takes pointer input when a raycast target.</summary>
public abstract class Graphic : Component, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this element stops here (and goes to its handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f) };
    }

    internal abstract void Draw(IGraphics graphics, float groupAlpha);

    /// <summary>The element's rectangle on the canvas, in the shape backends draw.</summary>
    protected DrawQuad CanvasQuad()
    {
        var t = Transform;
        var size = t.Size * Abs(t.WorldScale);
        var origin = t.Pivot * size;
        return new DrawQuad(t.WorldPosition, size, origin, t.WorldRotation);
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
