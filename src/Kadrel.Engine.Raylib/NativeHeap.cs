using System.Runtime.InteropServices;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// Tunes the C allocator that raylib, the graphics driver and the pixel buffers share. On glibc,
/// a freed large block raises the size from which blocks get their own mapping, up to 32 MB:
/// once the first glyph atlas is let go, every picture, texture and pixel buffer comes from the
/// heap instead, and what they free there stays with the process. Keeping that size fixed at
/// 128 KB gives every large block back to the system when it is freed. The heap's top is kept up
/// to a few megabytes, though: the software renderer takes about 2 MB there for every frame that
/// draws (a copy of its state for each picture a redraw switches to) and frees it after the swap,
/// and giving that back each time had the frame thread fault the same pages in again, about a
/// third of its time while tapping. Does nothing elsewhere.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MapThreshold = -3; // M_MMAP_THRESHOLD
    private const int LargeBlock = 128 * 1024;
    private const int KeptTop = 4 * 1024 * 1024;

    /// <summary>Call before the window and its pictures allocate anything large.</summary>
    public static void GiveLargeBlocksBack()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // A fixed value also stops glibc moving it; freed space at the heap's top beyond a
            // frame's worth of the renderer's scratch goes back too.
            _ = Mallopt(MapThreshold, LargeBlock);
            _ = Mallopt(TrimThreshold, KeptTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own ways stand.
        }
    }

    /// <summary>
    /// Gives back the free pages inside every thread's heap, not only at a heap's top: what the
    /// glyph rasterising and picture decoding on worker threads freed stays with the process otherwise.
    /// </summary>
    public static void GiveFreePagesBack()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library keeps what it keeps.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
