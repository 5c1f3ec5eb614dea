using System.Diagnostics;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// Holds each frame back until its time comes, by sleeping. raylib's own limiter spins on the
/// clock for the last part of every wait, CPU time spent on nothing by a game that mostly waits;
/// a millisecond's jitter matters nothing at 30 frames a second.
/// Frames are due on a fixed schedule, so early wake-ups and late frames even out; after a stall
/// longer than a frame the schedule starts again from now instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<double> seconds;
    private double due = double.NaN;

    /// <summary>A pacer on the process's monotonic clock.</summary>
    public FramePacer()
    {
        var clock = Stopwatch.StartNew();
        seconds = () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>A pacer on a given clock, in seconds; for tests.</summary>
    internal FramePacer(Func<double> seconds) => this.seconds = seconds;

    /// <summary>Frames a second; 0 or less lets frames run as fast as they can.</summary>
    public int FramesPerSecond { get; set; }

    /// <summary>How long the caller should sleep before presenting this frame, in whole milliseconds; moves the schedule on.</summary>
    public int NextSleep()
    {
        if (FramesPerSecond <= 0)
        {
            due = double.NaN;
            return 0;
        }

        var period = 1.0 / FramesPerSecond;
        var now = seconds();
        due = double.IsNaN(due) || now - due > period ? now : due + period;
        var wait = due - now;

        // Whole milliseconds, rounded down: waking a little early is made up by the next frame.
        return wait > 0 ? (int)Math.Floor((wait * 1000.0) + 1e-6) : 0;
    }

    /// <summary>Sleeps until this frame is due.</summary>
    public void Wait()
    {
        var sleep = NextSleep();
        if (sleep > 0)
        {
            Thread.Sleep(sleep);
        }
    }
}
