using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Kadrel.Engine.Physics;

/// <summary>A rectangle; its size is the object's rectangle unless set.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in canvas units; null takes the object's rectangle.</summary>
    public Vector2? Size { get; set; }

    internal override Shape BuildShape(Vector2 centre, float metresPerUnit, Vector2 scale)
    {
        var size = (Size ?? Transform.Size) * Vector2.Abs(scale) * metresPerUnit;
        var vertices = PolygonTools.CreateRectangle(
            size.X * 0.5f, size.Y * 0.5f, new nkast.Aether.Physics2D.Common.Vector2(centre.X, centre.Y), 0f);
        return new PolygonShape(vertices, 1f);
    }
}
