namespace Kadrel.Engine.Raylib;

/// <summary>
/// Decides when the window counts as in the background. A window that has never been focused
/// (a virtual display without a window manager never hands out focus) is not background; only
/// losing focus once held, or being minimised, is.
/// </summary>
internal sealed class FocusTracker
{
    private bool seenFocus;

    public bool InBackground { get; private set; }

    public void Update(bool minimised, bool focused)
    {
        seenFocus |= focused;
        InBackground = minimised || (seenFocus && !focused);
    }
}
