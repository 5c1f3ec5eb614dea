using System.Numerics;

namespace Kadrel.Engine.Rendering;

/// <summary>
/// Where one element lands on the canvas: its pivot's canvas position, its drawn size,
/// the pivot's offset from the top-left corner of that size, and a clockwise rotation in degrees.
/// This is the shape that backends such as raylib's DrawTexturePro take directly.
/// </summary>
public readonly record struct DrawQuad(Vector2 Pivot, Vector2 Size, Vector2 Origin, float Rotation)
{
    /// <summary>Top-left corner of the unrotated quad.</summary>
    public Vector2 TopLeft => Pivot - Origin;
}
