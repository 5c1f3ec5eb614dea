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

            // One request answers both: asked through the GLX library, each of width and height
            // is a round trip of its own, and this is asked on every frame the window shows.
            try
            {
                return AskOnce(display, (uint)drawable);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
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

    /// <summary>The drawable's width and height from one GLX attributes request on the display's own connection; null on an error.</summary>
    private static unsafe (int Width, int Height)? AskOnce(IntPtr display, uint drawable)
    {
        var connection = XcbConnection(display);
        if (connection == IntPtr.Zero)
        {
            return null;
        }

        var error = IntPtr.Zero;
        var reply = DrawableAttributesReply(connection, AskDrawableAttributes(connection, drawable), &error);
        if (error != IntPtr.Zero)
        {
            Free((void*)error);
        }

        if (reply == null)
        {
            return null;
        }

        // The reply's 32-byte head gives the number of attributes; (name, value) pairs follow it.
        uint width = 0, height = 0;
        var count = reply[2];
        var pairs = reply + 8;
        for (var i = 0u; i < count; i++)
        {
            if (pairs[2 * i] == GlxWidth)
            {
                width = pairs[(2 * i) + 1];
            }
            else if (pairs[2 * i] == GlxHeight)
            {
                height = pairs[(2 * i) + 1];
            }
        }

        Free(reply);
        return width > 0 && height > 0 ? ((int)width, (int)height) : null;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint GetCurrentDrawable();

    [LibraryImport("libX11-xcb.so.1", EntryPoint = "XGetXCBConnection")]
    private static partial IntPtr XcbConnection(IntPtr display);

    /// <summary>Sends the request; the returned number is the cookie to wait for its reply with.</summary>
    [LibraryImport("libxcb-glx.so.0", EntryPoint = "xcb_glx_get_drawable_attributes")]
    private static partial uint AskDrawableAttributes(IntPtr connection, uint drawable);

    /// <summary>Waits for the reply, which the caller frees; null and an error (also the caller's to free) when the server refused.</summary>
    [LibraryImport("libxcb-glx.so.0", EntryPoint = "xcb_glx_get_drawable_attributes_reply")]
    private static unsafe partial uint* DrawableAttributesReply(IntPtr connection, uint cookie, IntPtr* error);

    [LibraryImport("libc", EntryPoint = "free")]
    private static unsafe partial void Free(void* memory);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryDrawable")]
    private static unsafe partial void QueryDrawable(IntPtr display, nuint drawable, int attribute, uint* value);
}
