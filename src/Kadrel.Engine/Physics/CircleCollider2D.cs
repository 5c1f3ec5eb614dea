using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;

namespace Kadrel.Engine.Physics;

/// <summary>A circle; its radius is half the shorter side of the object's rectangle unless set.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in canvas units; null takes half the rectangle's shorter side.</summary>
    public float? Radius { get; set; }

    internal override Shape BuildShape(Vector2 centre, float metresPerUnit, Vector2 scale)
    {
        var unscaled = Radius ?? (MathF.Min(Transform.Size.X, Transform.Size.Y) * 0.5f);
        var radius = unscaled * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * metresPerUnit;
        return new CircleShape(radius, 1f) { Position = new nkast.Aether.Physics2D.Common.Vector2(centre.X, centre.Y) };
    }
}
