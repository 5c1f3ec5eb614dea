using System.Numerics;
using Kadrel.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Kadrel.Engine.Physics;

/// <summary>
/// The 2D physics of the engine, over Aether.Physics2D. The game works in canvas units (pixels of
/// the game's canvas, y down); Aether works in metres and is steady for bodies of about 0.1
/// to 10 m, so one factor, <see cref="UnitsPerMetre"/>, maps one onto the other. The world steps
/// at a fixed rate whatever the frame rate, keeping the leftover time for the next frame, and
/// reports the contacts that began in a step after that step, when bodies may be changed again.
/// Objects are drawn between the last two steps, so motion stays smooth when frames and steps
/// do not line up.
/// </summary>
/// <remarks>
/// Aether's own sensors and its continuous collision both build new vertex lists on every step
/// that two shapes are near, so neither is used: a trigger is a solid shape whose contacts are
/// refused, its overlaps kept step by step by the contact reporter, and no body is swept. At
/// the speeds the game uses a body moves well under its own size in a step, so nothing passes
/// through a wall.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>200 units a metre: a 100-unit ball is half a metre, the canvas 5.4 × 9.6 m.</summary>
    public const float DefaultUnitsPerMetre = 200f;

    /// <summary>Sixty steps a second: two per frame at the game's 30 frames a second.</summary>
    public const float DefaultFixedStep = 1f / 60f;

    // A frame of n steps measured in floats may fall a hair short of n steps.
    private const double StepTolerance = 1e-6;

    private readonly World world;
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Rigidbody2D> pendingBodies = [];
    private readonly List<Collider2D> wallColliders = [];
    private readonly List<Collider2D> pendingColliders = [];
    private readonly ContactReporter reporter;
    private readonly float metresPerUnit;
    private double accumulator;

    public PhysicsWorld(float unitsPerMetre = DefaultUnitsPerMetre, float fixedStep = DefaultFixedStep)
    {
        if (!float.IsFinite(unitsPerMetre) || unitsPerMetre <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(unitsPerMetre), unitsPerMetre, "The scale is positive.");
        }

        if (!float.IsFinite(fixedStep) || fixedStep <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fixedStep), fixedStep, "The step is positive.");
        }

        UnitsPerMetre = unitsPerMetre;
        metresPerUnit = 1f / unitsPerMetre;
        FixedStep = fixedStep;

        // Gravity is applied per body, so each body's gravity scale can weigh it.
        world = new World(AetherVector.Zero);
        reporter = new ContactReporter(this);
        world.ContactManager.BeginContact = reporter.OnBeginContact;
    }

    public float UnitsPerMetre { get; }

    /// <summary>Seconds of one physics step.</summary>
    public float FixedStep { get; }

    /// <summary>Steps one frame may run; a longer stall loses the rest rather than racing to catch up.</summary>
    public int MaxStepsPerFrame { get; set; } = 15;

    /// <summary>
    /// Acceleration of gravity in canvas units per second squared (y down). 9.81 by default, one
    /// unit taken as the metre the way engines count it; bodies scale it for their own feel.
    /// </summary>
    public Vector2 Gravity { get; set; } = new(0, 9.81f);

    /// <summary>Physics steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the simulation, walls of lone colliders included.</summary>
    public int BodyCount => world.BodyList.Count;

    internal Vector2 ToUnits(AetherVector metres) => new(metres.X * UnitsPerMetre, metres.Y * UnitsPerMetre);

    internal AetherVector ToMetres(Vector2 units) => new(units.X * metresPerUnit, units.Y * metresPerUnit);

    /// <summary>Runs the steps due in a frame of <paramref name="deltaTime"/> seconds, then places the objects.</summary>
    internal void Simulate(float deltaTime)
    {
        if (bodies.Count == 0 && pendingBodies.Count == 0 && wallColliders.Count == 0 && pendingColliders.Count == 0)
        {
            accumulator = 0;
            return;
        }

        ResolvePending();
        TransformSync.SyncFromTransforms(this, bodies, wallColliders);
        accumulator += deltaTime;
        var steps = 0;
        while (accumulator >= FixedStep - StepTolerance)
        {
            if (steps == MaxStepsPerFrame)
            {
                accumulator = 0;
                break;
            }

            accumulator -= FixedStep;
            steps++;
            StepOnce();
        }

        accumulator = Math.Max(0, accumulator);
        TransformSync.WriteTransforms(this, bodies, (float)(accumulator / FixedStep));
    }

    internal void Register(Rigidbody2D rb)
    {
        rb.World = this;
        if (rb.Body is not null)
        {
            ApplyEnabled(rb);
        }
        else if (!pendingBodies.Contains(rb))
        {
            pendingBodies.Add(rb);
        }
    }

    internal void Unregister(Rigidbody2D rb)
    {
        pendingBodies.Remove(rb);
        if (rb.Body is { } body)
        {
            // Its colliders wait for a body again; they usually go in the same teardown.
            for (var i = body.FixtureList.Count - 1; i >= 0; i--)
            {
                if (body.FixtureList[i].Tag is Collider2D collider)
                {
                    collider.Fixture = null;
                    collider.AttachedBody = null;
                    if (collider.IsActiveAndEnabled)
                    {
                        pendingColliders.Add(collider);
                    }
                }
            }

            world.Remove(body);
            bodies.Remove(rb);
        }

        rb.Body = null;
        rb.World = null;
    }

    internal void Attach(Collider2D collider)
    {
        collider.World = this;
        if (collider.Fixture is null && !pendingColliders.Contains(collider))
        {
            pendingColliders.Add(collider);
        }
    }

    internal void Detach(Collider2D collider)
    {
        pendingColliders.Remove(collider);
        if (collider.Fixture is { } fixture)
        {
            if (collider.OwnBody is { } own)
            {
                world.Remove(own);
                wallColliders.Remove(collider);
                collider.OwnBody = null;
            }
            else if (fixture.Body is { } body)
            {
                body.Remove(fixture);
                if (collider.AttachedBody is { } rb)
                {
                    ApplyMass(rb);
                }
            }
        }

        collider.Fixture = null;
        collider.AttachedBody = null;
    }

    internal static void ApplyKind(Rigidbody2D rb)
    {
        if (rb.Body is { } body)
        {
            body.BodyType = rb.Kind switch
            {
                BodyKind.Kinematic => BodyType.Kinematic,
                BodyKind.Static => BodyType.Static,
                _ => BodyType.Dynamic,
            };
            ApplyMass(rb);
        }
    }

    internal static void ApplyMass(Rigidbody2D rb)
    {
        // Aether works the mass out from the shapes whenever one is added; ours is set, not derived.
        if (rb.Body is { BodyType: BodyType.Dynamic } body)
        {
            body.Mass = rb.Mass;
        }
    }

    internal static void ApplyEnabled(Rigidbody2D rb)
    {
        if (rb.Body is { } body)
        {
            body.Enabled = rb.Simulated && rb.IsEnabledLive;
        }
    }

    private void StepOnce()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            rb.PreviousPosition = ToUnits(body.Position);
            if (body.Enabled && body.BodyType == BodyType.Dynamic)
            {
                var force = rb.PendingForce + (Gravity * (rb.GravityScale * rb.Mass));
                body.ApplyForce(ToMetres(force), body.WorldCenter);
            }

            // A force on a body out of the simulation is dropped, as it would be if it were there.
            rb.PendingForce = Vector2.Zero;
        }

        world.Step(FixedStep);
        StepCount++;
        reporter.EndStep();

        // Listeners may change bodies now; the world is no longer stepping.
        reporter.Dispatch();
        ResolvePending();
        TransformSync.SyncFromTransforms(this, bodies, wallColliders);
    }

    private void ResolvePending()
    {
        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            if (rb.Body is null && rb.State != LifecycleState.Destroyed && rb.IsEnabledLive)
            {
                CreateBody(rb);
            }
        }

        pendingBodies.Clear();
        for (var i = pendingColliders.Count - 1; i >= 0; i--)
        {
            var collider = pendingColliders[i];
            if (collider.Fixture is not null || !collider.IsActiveAndEnabled)
            {
                pendingColliders.RemoveAt(i);
                continue;
            }

            var rb = FindBody(collider.SceneObject);
            if (rb is not null && rb.Body is null)
            {
                // Its body is not live yet (disabled): the collider waits for it.
                continue;
            }

            AttachNow(collider, rb);
            pendingColliders.RemoveAt(i);
        }
    }

    private void CreateBody(Rigidbody2D rb)
    {
        rb.Transform.Refresh();
        var position = rb.Transform.WorldPosition;
        var body = world.CreateBody(ToMetres(position), Radians(rb.Transform.WorldRotation), BodyType.Dynamic);
        body.Tag = rb;
        body.SleepingAllowed = false;
        body.IgnoreCCD = true;
        body.FixedRotation = rb.FixedRotation;
        rb.Body = body;
        ApplyKind(rb);
        body.LinearVelocity = ToMetres(rb.StoredVelocity);
        ApplyEnabled(rb);
        rb.PreviousPosition = position;
        rb.WrittenPosition = position;
        rb.WrittenRotation = rb.Transform.WorldRotation;
        rb.HasWritten = true;
        bodies.Add(rb);
    }

    private void AttachNow(Collider2D collider, Rigidbody2D? rb)
    {
        var t = collider.Transform;
        t.Refresh();
        var centre = t.WorldCenter + collider.Offset;
        Body body;
        Vector2 origin;
        float angle;
        if (rb is not null)
        {
            body = rb.Body!;
            origin = rb.Transform.WorldPosition;
            angle = rb.Transform.WorldRotation;
        }
        else
        {
            origin = t.WorldPosition;
            angle = t.WorldRotation;
            body = world.CreateBody(ToMetres(origin), Radians(angle), BodyType.Static);
            body.IgnoreCCD = true;
            body.Tag = collider;
            collider.OwnBody = body;
            wallColliders.Add(collider);
        }

        var local = Vector2.Transform(centre - origin, Matrix3x2.CreateRotation(-Radians(angle))) * metresPerUnit;
        var fixture = body.CreateFixture(collider.BuildShape(local, metresPerUnit, t.WorldScale));
        fixture.Tag = collider;
        collider.Fixture = fixture;
        collider.AttachedBody = rb;
        if (rb is not null)
        {
            ApplyMass(rb);
        }
        else
        {
            collider.WrittenPosition = origin;
        }
    }

    private static Rigidbody2D? FindBody(SceneObject? obj)
    {
        for (; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<Rigidbody2D>() is { } rb)
            {
                return rb;
            }
        }

        return null;
    }

    internal static float Radians(float degrees) => degrees * (MathF.PI / 180f);
}
