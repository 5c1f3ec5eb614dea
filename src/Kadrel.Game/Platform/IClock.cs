namespace Kadrel.Game.Platform;

/// <summary>The wall clock the game reads: offline earnings, the mission day, save times.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

/// <summary>A clock tests and scripted runs set by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
