using System.Runtime;

namespace Kadrel.Game.Tests.Harness;

/// <summary>
/// Counts the bytes this thread allocates while some code runs. The runtime's count for a thread
/// is the sum of the allocation buffers it was handed, less the unused end of the one in hand. A
/// collection takes that buffer back, and its unused end, kilobytes never allocated, then counts
/// too; the other threads of the test process start collections at any moment. So a count
/// begins with this thread's buffer handed back: code that allocates nothing then counts exactly
/// zero, whatever runs beside it. Code that does allocate takes new buffers as it goes, and its
/// count is exact only while no collection runs at all, which <see cref="CountAlone"/> holds off.
/// </summary>
internal static class ThreadAllocations
{
    /// <summary>Room for what a test running alone and the test runner allocate while it counts.</summary>
    private const long NoCollectionBudget = 64 << 20;

    /// <summary>The bytes <paramref name="work"/> allocates on this thread; exact when that is none.</summary>
    public static long Count(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The bytes <paramref name="work"/> allocates on this thread, exact however many: no
    /// collection may run meanwhile. For tests that run alone in the process (the
    /// <see cref="WholeProcessCollection"/>); beside busy tests the room would run out.
    /// </summary>
    public static long CountAlone(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!GC.TryStartNoGCRegion(NoCollectionBudget))
        {
            throw new InvalidOperationException("the runtime would not hold collections off");
        }

        long bytes;
        var held = false;
        try
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
                held = true;
            }
        }

        Assert.True(held, $"a collection ran during the count: the process allocated more than {NoCollectionBudget >> 20} MB meanwhile");
        return bytes;
    }
}
