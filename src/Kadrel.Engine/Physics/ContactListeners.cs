namespace Kadrel.Engine.Physics;

/// <summary>
/// A component that hears solid contacts. The engine calls it after the physics step in which a
/// collider of its object (or of the body on its object) began touching another solid collider.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision2D collision);
}

/// <summary>
/// A component that hears trigger overlaps: after the physics step in which a trigger and another
/// collider began to overlap, both sides hear it.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider2D other);
}
