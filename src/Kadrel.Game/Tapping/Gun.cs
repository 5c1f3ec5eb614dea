using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Tapping;

/// <summary>How a gun unlocks: enough cases of one kind collected.</summary>
public sealed record GunLockInfo(int CaseId, int Limit);

/// <summary>One gun of the roster: read from the gun data, never changed while the game runs.</summary>
public sealed class Gun
{
    public required int Id { get; init; }

    /// <summary>The category, one of <see cref="GunEnum"/>.</summary>
    public required string Type { get; init; }

    public required string Title { get; init; }

    /// <summary>Shown in the category's display while the gun is in hand.</summary>
    public Sprite? GunImage { get; init; }

    /// <summary>Shown in the gun popup and the unlock announcement.</summary>
    public Sprite? PreviewImage { get; init; }

    /// <summary>Scales the SP of every tap while the gun is in hand.</summary>
    public double Multiplier { get; init; } = 1.0;

    /// <summary>Null (or a case id of 0) for a gun the player owns from the start.</summary>
    public GunLockInfo? LockInfo { get; init; }

    public bool IsLocked => LockInfo is { CaseId: not 0 };

    public override string ToString() => $"{Type} {Id} '{Title}'";
}
