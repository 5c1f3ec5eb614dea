using System.Numerics;
using Kadrel.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Kadrel.Engine.Physics;

/// <summary>
/// A shape for collisions, centred on its object's rectangle. It belongs to the nearest
/// <see cref="Rigidbody2D"/> on its object or above it; without one it is a fixed wall of its own.
/// The shape is taken when the collider is enabled; disable and enable it to take it again.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps and stops nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Shift of the shape from the rectangle's centre, in canvas units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The body the shape belongs to; null for a collider that is its own wall, or while not live.</summary>
    public Rigidbody2D? AttachedBody { get; internal set; }

    internal Fixture? Fixture { get; set; }

    /// <summary>The fixed body of a collider without a <see cref="Rigidbody2D"/>.</summary>
    internal AetherBody? OwnBody { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Where the wall of a lone collider was last put.</summary>
    internal Vector2 WrittenPosition { get; set; }

    /// <summary>The shape in metres, centred at <paramref name="centre"/> of the body, at the object's scale.</summary>
    internal abstract Shape BuildShape(Vector2 centre, float metresPerUnit, Vector2 scale);

    protected internal override void OnEnable() => Engine.Physics.Attach(this);

    protected internal override void OnDisable() => World?.Detach(this);
}
