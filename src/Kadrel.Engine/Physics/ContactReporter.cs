using System.Numerics;
using Kadrel.Engine.Core;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Kadrel.Engine.Physics;

/// <summary>
/// Notes the contacts that begin during a physics step and tells the listeners after it. A
/// trigger is a solid shape whose contacts are refused: Aether then offers the contact again on
/// every step the shapes still touch, which tells when an overlap starts and when it has ended.
/// </summary>
internal sealed class ContactReporter(PhysicsWorld world)
{
    private readonly List<ContactRecord> contacts = new(16);
    private List<TriggerPair> overlapsBefore = new(16);
    private List<TriggerPair> overlapsNow = new(16);

    /// <summary>Aether's call as a contact begins, in the middle of a step: noted, not acted on.</summary>
    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return true;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            // Reported once, on the first step of the overlap.
            var pair = new TriggerPair(a, b);
            if (!Contains(overlapsNow, pair))
            {
                overlapsNow.Add(pair);
                if (!Contains(overlapsBefore, pair))
                {
                    contacts.Add(new ContactRecord(a, b, trigger: true));
                }
            }

            return false;
        }

        var record = new ContactRecord(a, b, trigger: false);
        contact.GetWorldManifold(out var normal, out var points);
        record.Normal = new Vector2(normal.X, normal.Y);
        record.PointCount = contact.Manifold.PointCount;
        record.Point0 = world.ToUnits(points[0]);
        record.Point1 = world.ToUnits(points[1]);
        contacts.Add(record);
        return true;
    }

    private static bool Contains(List<TriggerPair> pairs, TriggerPair pair)
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Is(pair))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The overlaps of the step just run become the ones to compare the next step with.</summary>
    public void EndStep()
    {
        (overlapsBefore, overlapsNow) = (overlapsNow, overlapsBefore);
        overlapsNow.Clear();
    }

    /// <summary>Tells the listeners of every contact that began in the last step, in the order they began.</summary>
    public void Dispatch()
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            if (c.A.Fixture is null || c.B.Fixture is null)
            {
                continue;
            }

            if (c.Trigger)
            {
                Notify<ITriggerListener, Collider2D>(c.A, c.B, static (l, other) => l.OnTriggerEnter(other));
                Notify<ITriggerListener, Collider2D>(c.B, c.A, static (l, other) => l.OnTriggerEnter(other));
            }
            else
            {
                Notify<ICollisionListener, Collision2D>(c.A, new Collision2D(c.A, c.B, c.Normal, c.PointCount, c.Point0, c.Point1), static (l, hit) => l.OnCollisionEnter(hit));
                Notify<ICollisionListener, Collision2D>(c.B, new Collision2D(c.B, c.A, -c.Normal, c.PointCount, c.Point0, c.Point1), static (l, hit) => l.OnCollisionEnter(hit));
            }
        }

        contacts.Clear();
    }

    /// <summary>Tells the listeners on the collider's object, and on its body's when that is another object.</summary>
    private static void Notify<TListener, TArg>(Collider2D own, TArg arg, Action<TListener, TArg> tell)
        where TListener : class
    {
        NotifyOn(own.SceneObject, arg, tell);
        if (own.AttachedBody is { } rb && !ReferenceEquals(rb.SceneObject, own.SceneObject))
        {
            NotifyOn(rb.SceneObject, arg, tell);
        }
    }

    private static void NotifyOn<TListener, TArg>(SceneObject obj, TArg arg, Action<TListener, TArg> tell)
        where TListener : class
    {
        // A listener may add or remove components: those added now wait for the next contact.
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is TListener listener && components[i].IsActiveAndEnabled)
            {
                tell(listener, arg);
            }
        }
    }

    private readonly struct TriggerPair(Collider2D a, Collider2D b)
    {
        private readonly Collider2D a = a;
        private readonly Collider2D b = b;

        public bool Is(TriggerPair other) =>
            (ReferenceEquals(a, other.a) && ReferenceEquals(b, other.b)) || (ReferenceEquals(a, other.b) && ReferenceEquals(b, other.a));
    }

    private struct ContactRecord(Collider2D a, Collider2D b, bool trigger)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Trigger = trigger;
        public Vector2 Normal;
        public int PointCount;
        public Vector2 Point0;
        public Vector2 Point1;
    }

}
