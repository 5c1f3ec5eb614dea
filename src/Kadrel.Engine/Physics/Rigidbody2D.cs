using System.Numerics;
using Kadrel.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Kadrel.Engine.Physics;

/// <summary>
/// A physics body on a scene object. The physics steps move it and the object follows; when game
/// code moves the object, the body is carried along before the next step. Colliders on the same
/// object or below it become the body's shape. Values are in canvas units (pixels of the
/// game's canvas, y down) and seconds; mass is in kilograms.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyKind kind = BodyKind.Dynamic;
    private float mass = 1f;
    private Vector2 velocity;
    private bool simulated = true;
    private bool fixedRotation;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            if (World is not null)
            {
                PhysicsWorld.ApplyKind(this);
            }
        }
    }

    /// <summary>Mass in kilograms, whatever the size of the colliders; dynamic bodies only.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is positive.");
            }

            mass = value;
            if (World is not null)
            {
                PhysicsWorld.ApplyMass(this);
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Contacts do not turn the body; its rotation stays whatever the object's is.</summary>
    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
            }
        }
    }

    /// <summary>Whether the body takes part in the simulation: off, it neither moves nor touches anything.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            simulated = value;
            if (World is not null)
            {
                PhysicsWorld.ApplyEnabled(this);
            }
        }
    }

    /// <summary>Velocity in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null || World is null ? velocity : World.ToUnits(Body.LinearVelocity);
        set
        {
            velocity = value;
            if (Body is not null && World is not null)
            {
                Body.LinearVelocity = World.ToMetres(value);
            }
        }
    }

    /// <summary>Where the physics has the body's origin (the object's pivot), on the canvas.</summary>
    public Vector2 Position => Body is null || World is null ? Transform.WorldPosition : World.ToUnits(Body.Position);

    /// <summary>The velocity last set, for a body not yet in the world.</summary>
    internal Vector2 StoredVelocity => velocity;

    /// <summary>The Aether body while the component is live; null before and after.</summary>
    internal AetherBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Force summed for the next fixed step, in kg·units/s².</summary>
    internal Vector2 PendingForce { get; set; }

    /// <summary>Body position after the step before the last, for drawing between steps (canvas units).</summary>
    internal Vector2 PreviousPosition { get; set; }

    /// <summary>What the world last wrote into the transform; anything else was moved by the game.</summary>
    internal Vector2 WrittenPosition { get; set; }

    internal float WrittenRotation { get; set; }

    internal bool HasWritten { get; set; }

    /// <summary>
    /// Adds a force that acts over the next fixed physics step only, as a push rather than a
    /// blow: the change of speed is force × step ÷ mass.
    /// </summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable()
    {
        if (World is not null)
        {
            PhysicsWorld.ApplyEnabled(this);
        }
    }

    protected internal override void OnDestroy() => World?.Unregister(this);
}
