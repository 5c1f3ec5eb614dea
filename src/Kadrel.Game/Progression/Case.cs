using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Progression;

/// <summary>One kind of case: read from the case data, never changed while the game runs.</summary>
public sealed class Case
{
    /// <summary>The kind's key, never 0: gun locks use 0 for "no case needed".</summary>
    public required int Id { get; init; }

    public required string Title { get; init; }

    /// <summary>The crate on screen, in the double-reward offer and on the locked rows of the gun popup.</summary>
    public Sprite? image { get; init; }

    public override string ToString() => $"case {Id} '{Title}'";
}
