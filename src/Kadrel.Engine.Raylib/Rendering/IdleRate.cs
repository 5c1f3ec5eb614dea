using System.Diagnostics;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Halves the presented frame rate while the player is away, as engines for phones do. When no
/// input has come for <see cref="Delay"/> seconds, a frame that changes only a small part of the
/// window may wait and be shown with the next one, so the slow motions of a screen at rest (a
/// pulsing hint, a ticking label) are drawn at 15 frames a second while the game still updates
/// at 30. Only motion waits, a change that goes on from the frame before: a frame that waited
/// is never followed by another that waits, a change after a still frame (a reaction game's
/// target lighting up) and a large change (a popup, a panel, a new screen) are shown at once,
/// and the first input brings the full rate back at once.
/// </summary>
internal sealed class IdleRate
{
    /// <summary>
    /// Seconds without input before frames may wait: longer than the pauses of a player who is
    /// tapping or reading a popup, short enough that a screen left alone soon costs half.
    /// </summary>
    public const double DelaySeconds = 2.5;

    /// <summary>
    /// A frame that redraws more than this share of the window is shown at once. The ambient
    /// changes at rest (the gun's hint ring, the tap hint, a label, a turning shine's step) redraw
    /// well under a tenth of it together; a popup or a panel opening, the rank-up rays or a new
    /// screen redraw far more, and that is motion the player watches.
    /// </summary>
    public const float LargeShare = 1f / 8f;

    private readonly Func<double> seconds;
    private double lastInput;
    private bool waited;
    private bool changedBefore;

    /// <summary>Idle presentation on the process's monotonic clock; the time it is made counts as input, so starting up runs at the full rate.</summary>
    public IdleRate()
    {
        var clock = Stopwatch.StartNew();
        seconds = () => clock.Elapsed.TotalSeconds;
    }

    /// <summary>Idle presentation on a given clock, in seconds, input at its time now; for tests.</summary>
    internal IdleRate(Func<double> seconds)
    {
        this.seconds = seconds;
        lastInput = seconds();
    }

    /// <summary>Seconds without input before frames may wait; infinity never lets them.</summary>
    public double Delay { get; set; } = DelaySeconds;

    /// <summary>Whether no input has come for <see cref="Delay"/> seconds.</summary>
    public bool Idle => seconds() - lastInput >= Delay;

    /// <summary>The player did something: frames are shown at the full rate from this one on.</summary>
    public void Input()
    {
        lastInput = seconds();
        waited = false;
    }

    /// <summary>
    /// Whether this frame waits to be shown with the next one.
    /// </summary>
    /// <param name="changed">Whether the frame differs from the one before it.</param>
    /// <param name="pixels">The window pixels it draws again; <see cref="long.MaxValue"/> for a frame that must be shown.</param>
    /// <param name="windowPixels">The window's pixels.</param>
    public bool Wait(bool changed, long pixels, long windowPixels)
    {
        var wait = changed && changedBefore && !waited && pixels <= LargeShare * windowPixels && Idle;
        changedBefore = changed;
        waited = wait;
        return wait;
    }
}
