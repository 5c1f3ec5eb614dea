using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Progression;

/// <summary>
/// One upgrade of the shop list, or a rank reward dressed as one (only <see cref="Type"/> and
/// <see cref="Value"/> matter then). Definitions are fixed game data; what was bought is kept by
/// <see cref="UpgradeManager"/>.
/// </summary>
public sealed class Upgrade
{
    /// <summary>Unique key; the value written to the save file when bought.</summary>
    public int Id { get; init; }

    public string Title { get; init; } = string.Empty;

    /// <summary>One of the <see cref="UpgradeEnum"/> kinds, compared exactly.</summary>
    public string Type { get; init; } = string.Empty;

    public Sprite? Image { get; init; }

    /// <summary>The multiplier (multiplier kinds) or the addend (add kinds).</summary>
    public float Value { get; init; }

    /// <summary>Price in cash.</summary>
    public double Cost { get; init; }

    public override string ToString() => $"upgrade {Id} '{Title}'";
}
