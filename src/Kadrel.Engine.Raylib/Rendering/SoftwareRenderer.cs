using System.Globalization;
using System.Runtime.InteropServices;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Asks the OpenGL driver what it is, to know whether the window's back buffer outlives a buffer
/// swap, and asks the X server how large the window's drawable really is.
/// </summary>
internal static partial class SoftwareRenderer
{
    private const uint GlRenderer = 0x1F01;
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    // Mesa's software rasterisers. On X11 they draw into a buffer of their own and copy it to the
    // window on every swap, leaving it as it was.
    private static readonly string[] KeepingRenderers = ["llvmpipe", "softpipe", "swrast"];

    // Mesa's llvmpipe reads this when the window's context is made: how many threads rasterise.
    private const string RasterThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// Threads the software rasteriser gets at most, unless the player's environment says
    /// otherwise. It starts one for every core and wakes them all for every frame drawn, though
    /// the game's redraws are small: waking fifteen threads for a tap's few boxes cost more than
    /// the drawing in them, and three still draw a whole frame (a panel opening) in time.
    /// </summary>
    internal const int RasterThreads = 3;

    /// <summary>
    /// The rasteriser thread count to set on a machine with <paramref name="cores"/> cores when
    /// the environment has <paramref name="set"/>; null to leave it: the player's own setting stands.
    /// </summary>
    internal static string? RasterThreadsFor(int cores, string? set) =>
        string.IsNullOrEmpty(set) ? Math.Clamp(cores, 1, RasterThreads).ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>Sets the software rasteriser's thread count for the window about to open, where the environment leaves it unset.</summary>
    public static void LimitRasterThreads()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            || RasterThreadsFor(Environment.ProcessorCount, Environment.GetEnvironmentVariable(RasterThreadsVariable)) is not { } count)
        {
            return;
        }

        try
        {
            // Into the C library's environment, which the driver reads, not only .NET's copy of it.
            _ = SetEnvironment(RasterThreadsVariable, count, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the driver's own count stands.
        }
    }

    /// <summary>The renderer's name, as the driver gives it; null when it cannot be asked.</summary>
    public static string? Name()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringAnsi(GetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the window's back buffer very likely keeps its pixels across a swap; the presenter still checks.</summary>
    public static bool KeepsBackBuffer()
    {
        var name = Name();
        return name is not null && KeepingRenderers.Any(r => name.Contains(r, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The size of the current drawable as the X server has it now, which can be ahead of what
    /// raylib last heard (it hears of a resize only when it polls events): a resized drawable has
    /// a new back buffer, with nothing kept in it. Null when it cannot be asked.
    /// </summary>
    public static unsafe (int Width, int Height)? DrawableSize()
    {
        try
        {
            var display = GetCurrentDisplay();
            var drawable = GetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0)
            {
                return null;
            }

            uint width = 0, height = 0;
            QueryDrawable(display, drawable, GlxWidth, &width);
            QueryDrawable(display, drawable, GlxHeight, &height);
            return width > 0 && height > 0 ? ((int)width, (int)height) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint GetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryDrawable")]
    private static unsafe partial void QueryDrawable(IntPtr display, nuint drawable, int attribute, uint* value);
}
