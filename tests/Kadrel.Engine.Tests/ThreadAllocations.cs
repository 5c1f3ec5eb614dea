namespace Kadrel.Engine.Tests;

/// <summary>
/// Counts the bytes this thread allocates while some code runs. The runtime's count for a thread
/// is the sum of the allocation buffers it was handed, less the unused end of the one in hand. A
/// collection takes that buffer back, and its unused end, kilobytes never allocated, then counts
/// too; the other threads of the test process start collections at any moment. So a count
/// begins with this thread's buffer handed back: code that allocates nothing then counts exactly
/// zero, whatever runs beside it.
/// </summary>
internal static class ThreadAllocations
{
    /// <summary>The bytes <paramref name="work"/> allocates on this thread; exact when that is none.</summary>
    public static long Count(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
