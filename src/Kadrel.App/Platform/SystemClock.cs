using Kadrel.Game.Platform;

namespace Kadrel.App.Platform;

/// <summary>The real UTC clock: the one place the app reads the wall clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>
/// A clock that starts at a chosen time and then follows the game's own frame time, so a run with
/// --now gives the same results every time however fast the machine is.
/// </summary>
public sealed class FrameClock(DateTime start, Func<double> secondsSinceStart) : IClock
{
    /// <summary>Never throws: a time past either end of the calendar stops at that end.</summary>
    public DateTime UtcNow
    {
        get
        {
            var seconds = secondsSinceStart();
            if (!double.IsFinite(seconds))
            {
                return start;
            }

            if (seconds >= (DateTime.MaxValue - start).TotalSeconds)
            {
                return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
            }

            if (seconds <= -(start - DateTime.MinValue).TotalSeconds)
            {
                return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
            }

            return start.AddSeconds(seconds);
        }
    }
}
