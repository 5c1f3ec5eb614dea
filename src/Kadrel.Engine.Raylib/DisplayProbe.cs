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
        var problem = Problem(environment, out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// Why no window can be opened here, or null when a display answers; the connection that
    /// asked is kept open in <paramref name="connection"/> until the window is open. A bare X
    /// server (a virtual screen) restarts whenever its last client leaves, and closing the probe
    /// first could leave raylib knocking during that restart.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, out IDisposable? connection)
    {
        connection = null;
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

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        var handle = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(null);
        if (handle == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            return $"Cannot connect to display '{display}': start an X server there or run with --headless.";
        }

        connection = new Connection(x11, close, handle);
        return null;
    }

    /// <summary>An open X connection and the library it came from, both let go on disposal.</summary>
    private sealed class Connection(IntPtr library, IntPtr close, IntPtr handle) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed)
            {
                return;
            }

            closed = true;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(handle);
            NativeLibrary.Free(library);
        }
    }
}
