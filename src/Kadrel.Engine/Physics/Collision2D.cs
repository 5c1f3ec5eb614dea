using System.Numerics;

namespace Kadrel.Engine.Physics;

/// <summary>
/// One solid contact as one side sees it, in canvas units: the collider that was hit, the
/// normal pointing from this side towards it, and up to two contact points.
/// </summary>
public readonly struct Collision2D
{
    private readonly Vector2 point0;
    private readonly Vector2 point1;

    internal Collision2D(Collider2D own, Collider2D other, Vector2 normal, int contactCount, Vector2 point0, Vector2 point1)
    {
        Own = own;
        Other = other;
        Normal = normal;
        ContactCount = contactCount;
        this.point0 = point0;
        this.point1 = point1;
    }

    /// <summary>This side's collider.</summary>
    public Collider2D Own { get; }

    /// <summary>The collider touched.</summary>
    public Collider2D Other { get; }

    /// <summary>Unit normal from this side towards the other.</summary>
    public Vector2 Normal { get; }

    /// <summary>Number of contact points, 1 or 2.</summary>
    public int ContactCount { get; }

    /// <summary>A contact point on the canvas.</summary>
    public Vector2 GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => point0,
        1 when ContactCount > 1 => point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points."),
    };
}
