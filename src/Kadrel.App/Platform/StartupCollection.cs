using Kadrel.Engine.Hosting;

namespace Kadrel.App.Platform;

/// <summary>
/// Collects the start's garbage once, a moment after the main screen is first drawn. Starting
/// allocates a few megabytes that are dead by then (saves and settings read, scenes built,
/// pictures looked up), and the frames that follow allocate so little that no collection would
/// ever come on its own: those pages would stay in the working set for the whole session. The
/// native heaps' free pages (the glyphs', the pictures' scratch) go back with them.
/// </summary>
internal sealed class StartupCollection(Action collect, float delaySeconds = StartupCollection.DefaultDelaySeconds)
{
    /// <summary>Long enough for the pictures the main screen warms up after its first frame.</summary>
    public const float DefaultDelaySeconds = 1f;

    private float sinceMain = -1f;
    private bool done;

    /// <summary>One that compacts the whole heap and gives the freed pages back at once, the host's native ones too.</summary>
    public static StartupCollection Aggressive(IPlatformHost host) =>
        new(() =>
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            host.ReturnFreeMemory();
        });

    /// <summary>Called after each frame; <paramref name="mainShown"/> once the main screen has been drawn.</summary>
    public void AfterFrame(bool mainShown, float deltaTime)
    {
        if (done || !mainShown)
        {
            return;
        }

        // Counted from the frame after main's first, so the first frame's own time does not count.
        sinceMain = sinceMain < 0f ? 0f : sinceMain + deltaTime;
        if (sinceMain >= delaySeconds)
        {
            done = true;
            collect();
        }
    }
}
