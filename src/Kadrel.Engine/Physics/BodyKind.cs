namespace Kadrel.Engine.Physics;

/// <summary>How a body moves: by forces and gravity, by its set velocity alone, or not at all.</summary>
public enum BodyKind
{
    /// <summary>Moved by gravity, forces and collisions.</summary>
    Dynamic,

    /// <summary>Moved by its velocity only; pushes dynamic bodies, never pushed.</summary>
    Kinematic,

    /// <summary>Never moves; walls and floors.</summary>
    Static,
}
