using System.Runtime.InteropServices;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// Checks, before raylib tries, that a window can be opened: raylib's window layer on Linux
/// speaks X11 only, and when it cannot reach a display it crashes instead of failing cleanly.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when a display answers.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? DisplayUnavailableException.NoDisplayMessage
                : "Only a Wayland display found; the window needs X11 (XWayland): set DISPLAY or run with --headless.";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "The X11 client library (libX11.so.6) is not installed: install it or run with --headless.";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return null;
            }

            var connection = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(null);
            if (connection == IntPtr.Zero)
            {
                return $"Cannot connect to display '{display}': start an X server there or run with --headless.";
            }

            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
