using System.Runtime.InteropServices;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>Asks the OpenGL driver what it is, to know whether the window's back buffer outlives a buffer swap.</summary>
internal static partial class SoftwareRenderer
{
    private const uint GlRenderer = 0x1F01;

    // Mesa's software rasterisers. On X11 they draw into a buffer of their own and copy it to the
    // window on every swap, leaving it as it was.
    private static readonly string[] KeepingRenderers = ["llvmpipe", "softpipe", "swrast"];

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

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
