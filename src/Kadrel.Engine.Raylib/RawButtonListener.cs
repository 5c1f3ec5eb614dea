using System.Runtime.InteropServices;

namespace Kadrel.Engine.Raylib;

/// <summary>Presses (true) and releases (false) of the primary button, each one, as they happened.</summary>
internal interface IRawButtonSource : IDisposable
{
    /// <summary>Hands every press and release since the last call to <paramref name="onEdge"/>, in order.</summary>
    void Drain(Action<bool> onEdge);
}

/// <summary>
/// Hears the primary button straight from the X server's raw input, on a connection of its own,
/// so a press and a release that both land between two frames (a touchpad tap, a quick click) are
/// still two events: raylib keeps only the button's state at each poll, and such a click leaves
/// that state as it was. Linux with X11 only; where the input extension or its library is missing,
/// <see cref="TryOpen"/> gives null and raylib's state is all there is.
/// </summary>
internal sealed unsafe class RawButtonListener : IRawButtonSource
{
    private const int MappingNotify = 34;
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    // Offsets into the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr x11;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;

    // Raw events carry the device's own button numbers; the player's mapping (a left-handed
    // mouse swaps 1 and 3) turns them into the buttons the game knows.
    private readonly byte[] buttonMap = new byte[256];
    private int mappedButtons;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, long*, int> nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, long*, int> getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, long*, void> freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> closeDisplay;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int> getPointerMapping;
    private bool disposed;

    private RawButtonListener(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        getPointerMapping = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        ReadButtonMap();
        pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, long*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged[Cdecl]<IntPtr, long*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, long*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A listener on the display raylib uses, or null where raw input cannot be had.</summary>
    public static RawButtonListener? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        var display = IntPtr.Zero;
        try
        {
            if (!HasExports(x11, "XOpenDisplay", "XCloseDisplay", "XDefaultRootWindow", "XQueryExtension", "XPending", "XNextEvent", "XGetEventData", "XFreeEventData", "XFlush", "XGetPointerMapping")
                || !HasExports(xi, "XIQueryVersion", "XISelectEvents"))
            {
                throw new EntryPointNotFoundException();
            }

            display = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(null);
            if (display == IntPtr.Zero)
            {
                throw new EntryPointNotFoundException();
            }

            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
            {
                if (((delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension"))(display, n, &opcode, &firstEvent, &firstError) == 0)
                {
                    throw new EntryPointNotFoundException();
                }
            }

            // From version 2.1 raw events come during grabs too; without it the release of every
            // press on the window (which the server grabs for the window) would never arrive.
            int major = 2, minor = 2;
            if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion"))(display, &major, &minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                throw new EntryPointNotFoundException();
            }

            var root = ((delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
            var bits = stackalloc byte[4];
            bits[1] = 1 << (RawButtonPress & 7);
            bits[2] = 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            if (((delegate* unmanaged[Cdecl]<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents"))(display, root, &mask, 1) != 0)
            {
                throw new EntryPointNotFoundException();
            }

            ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
            return new RawButtonListener(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero)
            {
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            }

            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>
    /// Hands every press (true) and release (false) of the primary button since the last call to
    /// <paramref name="onEdge"/>, in order. The events are of the whole screen: the caller decides
    /// which presses were meant for its window.
    /// </summary>
    public void Drain(Action<bool> onEdge)
    {
        ArgumentNullException.ThrowIfNull(onEdge);
        if (disposed)
        {
            return;
        }

        // XEvent is a union of 24 longs.
        var ev = stackalloc long[24];
        var bytes = (byte*)ev;
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            if (*(int*)bytes == MappingNotify)
            {
                // Every client hears of a changed mapping; the buttons may have been swapped.
                ReadButtonMap();
                continue;
            }

            if (*(int*)bytes != GenericEvent || *(int*)(bytes + CookieExtension) != opcode)
            {
                continue;
            }

            var type = *(int*)(bytes + CookieEventType);
            if ((type != RawButtonPress && type != RawButtonRelease) || getEventData(display, ev) == 0)
            {
                continue;
            }

            var detail = *(int*)(*(byte**)(bytes + CookieData) + RawDetail);
            freeEventData(display, ev);
            if (Logical(detail) == PrimaryButton)
            {
                onEdge(type == RawButtonPress);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }

    private void ReadButtonMap()
    {
        fixed (byte* m = buttonMap)
        {
            mappedButtons = Math.Clamp(getPointerMapping(display, m, buttonMap.Length), 0, buttonMap.Length);
        }
    }

    private int Logical(int physical) => physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    private static bool HasExports(IntPtr library, params string[] names) => names.All(n => NativeLibrary.TryGetExport(library, n, out _));

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
