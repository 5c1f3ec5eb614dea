using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Progression;

/// <summary>The reward of reaching a rank: an upgrade kind and its value, applied like a bought upgrade.</summary>
public sealed class RankUpgradeReward
{
    public string Type { get; init; } = string.Empty;

    public float Value { get; init; }
}

/// <summary>One rank of the ladder: its name, the SP the step to it takes, and its reward.</summary>
public sealed class Rank
{
    public int Id { get; init; }

    public string Name { get; init; } = string.Empty;

    /// <summary>Declared for the data; the badge picture comes from the interface atlas by rank number.</summary>
    public Sprite? Image { get; init; }

    /// <summary>SP needed for the step from the previous rank to this one.</summary>
    public double Limit { get; init; }

    public RankUpgradeReward? Reward { get; init; }
}
