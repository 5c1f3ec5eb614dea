using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Records;

/// <summary>
/// One achievement: reached when the status of its kind is at least <see cref="Value"/>, and worth
/// <see cref="Reward"/> seconds of cash income (plus 2) when collected. Definitions are fixed game
/// data; which are reached and collected is kept by <see cref="StatsManager"/>.
/// </summary>
public sealed class Achievement
{
    /// <summary>Unique key; the value written to "ac.vdx".</summary>
    public int Id { get; init; }

    public string Title { get; init; } = string.Empty;

    public Sprite? Image { get; init; }

    /// <summary>One of the kinds of <see cref="AchievementEnum"/>, compared exactly.</summary>
    public string Type { get; init; } = string.Empty;

    /// <summary>The threshold the kind's status must reach.</summary>
    public double Value { get; init; }

    /// <summary>Seconds of cash income paid when collected.</summary>
    public double Reward { get; init; }

    public override string ToString() => $"achievement {Id} '{Title}'";
}
