/*
 * Sets up an engine with one loaded scene and offers short ways to put balls, boxes and walls into
 * it and run frames. Ball, Box and Wall all go through Place, which makes the object live before
 * its components are added. ContactLog is added by a test to an object whose contacts it wants to
 * inspect.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;

namespace Kadrel.Engine.Tests.Physics;

/// <summary>An engine with one live scene to drop bodies into; positions are canvas points of the pivot.</summary>
internal sealed class PhysicsWorldFixture
{
    private readonly Scene scene;

    public PhysicsWorldFixture()
    {
        Scene? built = null;
        Engine = new GameEngine(Core.EngineFixture.Settings);
        Engine.Scenes.Register("physics", s => built = s);
        Engine.Scenes.LoadScene("physics");
        // A step of zero length lets the engine work through a frame without moving the clock; the
        // builder must have run by the next line, which relies on built being set.
        Engine.Step(0);
        scene = built!;
    }

    public GameEngine Engine { get; }

    public int WallCount { get; private set; }

    public Rigidbody2D Ball(Vector2 at, float radius = 50)
    {
        var obj = Place("Ball", at, new Vector2(radius * 2, radius * 2));
        var rb = obj.AddComponent(new Rigidbody2D { FixedRotation = true });
        obj.AddComponent<CircleCollider2D>();
        return rb;
    }

    public Rigidbody2D Box(Vector2 at, Vector2 size, BodyKind kind)
    {
        var obj = Place("Box", at, size);
        var rb = obj.AddComponent(new Rigidbody2D { Kind = kind });
        obj.AddComponent<BoxCollider2D>();
        return rb;
    }

    /// <summary>A collider with no body of its own: a fixed wall.</summary>
    public BoxCollider2D Wall(Vector2 at, Vector2 size)
    {
        // Counts walls created and is never lowered, so it does not follow walls that are
        // destroyed later.
        WallCount++;
        return Place("Wall", at, size).AddComponent<BoxCollider2D>();
    }

    public void Run(int frames, float seconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(seconds);
        }
    }

    private SceneObject Place(string name, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name);
        // A pivot of one half each way makes the given point the centre: a wall at y = 1000 with
        // height 100 spans 950 to 1050.
        obj.Transform.Place(Vector2.Zero, at, size, new Vector2(0.5f, 0.5f));
        Engine.Instantiate(obj, null);
        return obj;
    }
}

/// <summary>Writes down every contact its object hears.</summary>
internal sealed class ContactLog : Component, ICollisionListener, ITriggerListener
{
    public List<Collision2D> Collisions { get; } = [];

    public List<Collider2D> Triggers { get; } = [];

    public Action<Collision2D>? OnCollision { get; set; }

    public void OnCollisionEnter(Collision2D collision)
    {
        // Recorded before the hook runs, so a hook that throws or changes the body does not lose
        // the entry.
        Collisions.Add(collision);
        OnCollision?.Invoke(collision);
    }

    public void OnTriggerEnter(Collider2D other) => Triggers.Add(other);
}
