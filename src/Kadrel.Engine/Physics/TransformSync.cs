using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Kadrel.Engine.Physics;

/// <summary>
/// Keeps bodies and their objects together: an object moved by game code carries its body along
/// before the next step, and after the steps each moving object is placed where its body is,
/// drawn between the last two steps.
/// </summary>
internal static class TransformSync
{
    // Moves of the object smaller than this are rounding, not game code moving it.
    private const float MoveTolerance = 0.01f;

    /// <summary>Carries each body to its object wherever game code moved the object since the last write.</summary>
    public static void SyncFromTransforms(PhysicsWorld world, List<Rigidbody2D> bodies, List<Collider2D> walls)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            t.Refresh();
            var position = t.WorldPosition;
            var rotation = t.WorldRotation;
            var moved = Vector2.DistanceSquared(position, rb.WrittenPosition) > MoveTolerance * MoveTolerance;
            var turned = MathF.Abs(rotation - rb.WrittenRotation) > MoveTolerance;
            if (!moved && !turned)
            {
                continue;
            }

            var body = rb.Body!;
            var target = moved ? world.ToMetres(position) : body.Position;
            body.SetTransform(target, PhysicsWorld.Radians(rotation));
            if (moved)
            {
                rb.PreviousPosition = position;
                rb.WrittenPosition = position;
            }

            rb.WrittenRotation = rotation;
        }

        for (var i = 0; i < walls.Count; i++)
        {
            var collider = walls[i];
            var t = collider.Transform;
            t.Refresh();
            if (Vector2.DistanceSquared(t.WorldPosition, collider.WrittenPosition) > MoveTolerance * MoveTolerance)
            {
                collider.OwnBody!.SetTransform(world.ToMetres(t.WorldPosition), PhysicsWorld.Radians(t.WorldRotation));
                collider.WrittenPosition = t.WorldPosition;
            }
        }
    }

    /// <summary>Places each moving object between its body's last two steps.</summary>
    public static void WriteTransforms(PhysicsWorld world, List<Rigidbody2D> bodies, float alpha)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (!body.Enabled || body.BodyType == BodyType.Static)
            {
                continue;
            }

            var t = rb.Transform;
            var position = Vector2.Lerp(rb.PreviousPosition, world.ToUnits(body.Position), alpha);
            t.SetWorldPosition(position);
            if (!rb.FixedRotation)
            {
                var parentRotation = t.Owner.Parent?.Transform.WorldRotation ?? 0f;
                t.Rotation = (body.Rotation * (180f / MathF.PI)) - parentRotation;
            }

            t.Refresh();
            rb.WrittenPosition = t.WorldPosition;
            rb.WrittenRotation = t.WorldRotation;
        }
    }
}
