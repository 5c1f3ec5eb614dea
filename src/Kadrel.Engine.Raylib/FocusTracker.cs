namespace Kadrel.Engine.Raylib;

/// <summary>
/// Decides when the window counts as in the background. A window that has never been focused
/// (a virtual display without a window manager never hands out focus) is not background; only
/// losing focus once held, or being minimised, is.
/// </summary>
internal sealed class FocusTracker
{
    /// <summary>
    /// Frames a second while in the background: the game is paused and shows what it showed, so
    /// frames only look out for the player's return, and a tenth of a second is soon enough.
    /// </summary>
    public const int BackgroundFramesPerSecond = 10;

    private bool seenFocus;

    public bool InBackground { get; private set; }

    public void Update(bool minimised, bool focused)
    {
        seenFocus |= focused;
        InBackground = minimised || (seenFocus && !focused);
    }

    /// <summary>The frame rate to pace at, given the one the game asks for (0 or less: unlimited).</summary>
    public int FramesPerSecond(int wanted) =>
        InBackground && (wanted <= 0 || wanted > BackgroundFramesPerSecond) ? BackgroundFramesPerSecond : wanted;
}
