/*
 * Finds the window of a process on the X server, maps canvas points to screen points, and sends
 * pointer and focus input through Xlib and XTEST. Open makes the connection that the other methods
 * share, and Dispose ends it. A caller gets a window id from WaitForWindowOf, where 0 means none,
 * and passes it to the other methods. Xlib buffers requests, so the input methods flush to make
 * them leave at once.
 */
using System.Runtime.InteropServices;

namespace WindowPoke;

/// <summary>A connection to the X server, with what the measurements need of it.</summary>
internal sealed unsafe partial class XDisplay : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    /// <summary>
    /// Accepts the property whatever type it was stored with; PidOf checks the format instead.
    /// </summary>
    private const nuint AnyPropertyType = 0;
    /// <summary>
    /// If the focused window goes away, the focus falls to no window.
    /// </summary>
    private const int RevertToNone = 0;

    // The game's canvas, fitted into the window with bars where the shapes differ.
    private const float CanvasWidth = 1080f;
    /// <summary>
    /// Both sizes must match the game's canvas, or clicks land beside their targets.
    /// </summary>
    private const float CanvasHeight = 1920f;

    /// <summary>
    /// Owned by this object and closed in Dispose; no call may use it afterwards.
    /// </summary>
    private readonly IntPtr display;
    private readonly nuint root;
    /// <summary>
    /// The server's number for the property name, looked up once because the search reads the
    /// property of many windows.
    /// </summary>
    private readonly nuint pidAtom;

    private XDisplay(IntPtr display)
    {
        this.display = display;
        root = DefaultRootWindow(display);
        // The 0 creates the atom if no client has used the name yet, so the number is valid even
        // before the measured window exists.
        pidAtom = InternAtom(display, "_NET_WM_PID", 0);
    }

    /// <summary>
    /// A null name makes Xlib take the display from the DISPLAY environment variable. The handle is
    /// checked here, so the constructor only sees an open connection.
    /// </summary>
    public static XDisplay Open()
    {
        var display = OpenDisplay(null);
        return display == IntPtr.Zero ? throw new InvalidOperationException("cannot open the X display") : new XDisplay(display);
    }

    /// <summary>The top-level window of a process, waiting until it is mapped; 0 when none came in time.</summary>
    public nuint WaitForWindowOf(int pid, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // Searches the whole tree anew on each pass, as the window may appear at any time; the
            // pause below keeps this from spinning.
            var found = FindWindow(root, pid, depth: 0);
            if (found != 0)
            {
                return found;
            }

            Thread.Sleep(20);
        }

        return 0;
    }

    /// <summary>
    /// Reads the window's process id and searches for it again, so the answer is true only if that
    /// search ends at the same window.
    /// </summary>
    public bool Exists(nuint window) => FindWindow(root, PidOf(window), depth: 0) == window;

    /// <summary>The screen point that shows a canvas point of the window, or null when the window is gone.</summary>
    public (int X, int Y)? CanvasToScreen(nuint window, float canvasX, float canvasY)
    {
        nuint rootOut;
        int x, y;
        uint width, height, border, depth;
        // Only width and height are used: x and y are relative to the parent, which may be a
        // window manager's frame. TranslateCoordinates gives the corner on the screen instead.
        if (GetGeometry(display, window, &rootOut, &x, &y, &width, &height, &border, &depth) == 0)
        {
            return null;
        }

        nuint child;
        int screenX, screenY;
        TranslateCoordinates(display, window, root, 0, 0, &screenX, &screenY, &child);
        // The smaller ratio makes the whole canvas fit, and the rest is split into two equal bars.
        // A 1000 by 960 window gives scale 0.5 and a 540 wide picture, so offsetX is 230 and
        // offsetY 0; canvas point (540, 960) lands at (500, 480) inside the window.
        var scale = MathF.Min(width / CanvasWidth, height / CanvasHeight);
        var offsetX = (width - (CanvasWidth * scale)) / 2f;
        var offsetY = (height - (CanvasHeight * scale)) / 2f;
        return (screenX + (int)((canvasX * scale) + offsetX), screenY + (int)((canvasY * scale) + offsetY));
    }

    /// <summary>Moves the pointer there and clicks the primary button, held about as long as a finger holds it.</summary>
    public void Click(int screenX, int screenY)
    {
        // Screen -1 means the one the pointer is on. The move goes first so that the press happens
        // at the new place.
        FakeMotion(display, -1, screenX, screenY, 0);
        FakeButton(display, 1, 1, 0);
        // Without this flush the press could wait in the buffer and leave together with the
        // release, and the 40 ms hold would be lost.
        Flush(display);
        Thread.Sleep(40);
        FakeButton(display, 1, 0, 0);
        Flush(display);
    }

    public void Focus(nuint window)
    {
        SetInputFocus(display, window, RevertToNone, 0);
        Flush(display);
    }

    public void FocusNothing()
    {
        // Window 0 is None: key presses go nowhere until a focus is set again.
        SetInputFocus(display, 0, RevertToNone, 0);
        Flush(display);
    }

    public void Dispose() => CloseDisplay(display);

    /// <summary>
    /// Checks all children of a window before going deeper, so an outer window wins over one nested
    /// in a sibling. Depths 0 to 3 are searched, which reaches four levels below the root.
    /// </summary>
    private nuint FindWindow(nuint parent, int pid, int depth)
    {
        nuint rootOut, parentOut;
        nuint* children;
        uint count;
        if (depth > 3 || QueryTree(display, parent, &rootOut, &parentOut, &children, &count) == 0)
        {
            return 0;
        }

        nuint found = 0;
        for (var i = 0; i < count && found == 0; i++)
        {
            if (PidOf(children[i]) == pid)
            {
                found = children[i];
            }
        }

        for (var i = 0; i < count && found == 0; i++)
        {
            found = FindWindow(children[i], pid, depth + 1);
        }

        // Xlib allocated the list and the caller must free it, but only after both loops have read
        // it. It is null for a window without children.
        if (children != null)
        {
            Free(children);
        }

        return found;
    }

    /// <summary>
    /// Gives -1 when the property cannot be read, is empty or is not in 32-bit format.
    /// </summary>
    private int PidOf(nuint window)
    {
        nuint type, items, after;
        int format;
        byte* data;
        // Asks for one item from offset 0 and leaves the property in place; a result of 0 means
        // success.
        if (GetWindowProperty(display, window, pidAtom, 0, 1, 0, AnyPropertyType, &type, &format, &items, &after, &data) != 0 || data == null)
        {
            return -1;
        }

        // A 32-bit property arrives as a C long per item.
        var pid = items > 0 && format == 32 ? (int)*(long*)data : -1;
        Free(data);
        return pid;
    }

    /// <summary>
    /// The name is a raw pointer so that null can be passed.
    /// </summary>
    [LibraryImport(X11, EntryPoint = "XOpenDisplay")]
    private static partial IntPtr OpenDisplay(byte* name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XDefaultRootWindow")]
    private static partial nuint DefaultRootWindow(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint InternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11, EntryPoint = "XQueryTree")]
    private static partial int QueryTree(IntPtr display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    /// <summary>
    /// Offset and length count in 32-bit units, not bytes.
    /// </summary>
    [LibraryImport(X11, EntryPoint = "XGetWindowProperty")]
    private static partial int GetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    [LibraryImport(X11, EntryPoint = "XGetGeometry")]
    private static partial int GetGeometry(IntPtr display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    [LibraryImport(X11, EntryPoint = "XTranslateCoordinates")]
    private static partial int TranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, int* toX, int* toY, nuint* child);

    [LibraryImport(X11, EntryPoint = "XSetInputFocus")]
    private static partial int SetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport(X11, EntryPoint = "XFlush")]
    private static partial int Flush(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XFree")]
    private static partial int Free(void* data);

    [LibraryImport(Xtst, EntryPoint = "XTestFakeMotionEvent")]
    private static partial int FakeMotion(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst, EntryPoint = "XTestFakeButtonEvent")]
    private static partial int FakeButton(IntPtr display, uint button, int press, nuint delay);
}
