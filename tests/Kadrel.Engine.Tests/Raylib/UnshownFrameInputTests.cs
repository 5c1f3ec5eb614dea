using System.Diagnostics;
using System.Runtime.InteropServices;
using Kadrel.Engine.Input;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>
/// On a real X server: a key pressed while no frame is shown (the pass in which the game builds a
/// new scene polls and steps again without drawing) reaches that next poll, and only once.
/// The key is sent to the test window itself, so no other window's focus matters.
/// </summary>
[Collection("Raylib")]
public sealed unsafe class UnshownFrameInputTests(RaylibWindow window)
{
    private const int KeyPress = 2;
    private const int KeyRelease = 3;
    private const long KeyPressMask = 1;
    private const long KeyReleaseMask = 2;
    private const ulong EscapeKeysym = 0xff1b;

    [WindowFact]
    public void A_key_pressed_between_two_polls_with_no_frame_drawn_is_read_by_the_second_once()
    {
        var host = window.Host;
        Assert.True(NativeLibrary.TryLoad("libX11.so.6", out var x11), "libX11 is missing");
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var keycode = (delegate* unmanaged[Cdecl]<IntPtr, nuint, byte>)NativeLibrary.GetExport(x11, "XKeysymToKeycode");
        var send = (delegate* unmanaged[Cdecl]<IntPtr, nuint, int, long, byte*, int>)NativeLibrary.GetExport(x11, "XSendEvent");
        var tree = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        var fetchName = (delegate* unmanaged[Cdecl]<IntPtr, nuint, byte**, int>)NativeLibrary.GetExport(x11, "XFetchName");
        var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var display = open(null);
        Assert.NotEqual(IntPtr.Zero, display);
        var input = new InputState();
        try
        {
            // A frame drawn and shown, then its input taken: nothing is waiting.
            host.PollInput(input);
            host.BeginDraw(Kadrel.Engine.Rendering.Color.Black);
            host.EndDraw();
            input.EndFrame();
            host.PollInput(input);
            Assert.False(input.GetKeyDown(Key.Escape));

            // Escape goes down and up at the window while no frame is drawn.
            var target = FindWindow(display, root(display), RaylibWindow.Title, tree, fetchName, free);
            Assert.NotEqual((nuint)0, target);
            var code = keycode(display, (nuint)EscapeKeysym);
            var time = (nuint)(uint)Environment.TickCount;
            var ev = stackalloc byte[192];
            foreach (var (type, mask) in new[] { (KeyPress, KeyPressMask), (KeyRelease, KeyReleaseMask) })
            {
                new Span<byte>(ev, 192).Clear();
                *(int*)ev = type;
                *(int*)(ev + 16) = 1; // sent by a client
                *(IntPtr*)(ev + 24) = display;
                *(nuint*)(ev + 32) = target;
                *(nuint*)(ev + 40) = root(display);
                *(nuint*)(ev + 56) = time++;
                *(uint*)(ev + 84) = code;
                *(int*)(ev + 88) = 1; // same screen
                Assert.NotEqual(0, send(display, target, 0, mask, ev));
            }

            sync(display, 0);

            // Polls with no frame between them, as in the pass that builds a scene: the press is
            // read by one of them (the server may take a moment to pass it on).
            var seen = 0;
            var waited = Stopwatch.StartNew();
            while (seen == 0 && waited.Elapsed < TimeSpan.FromSeconds(5))
            {
                input.EndFrame();
                host.PollInput(input);
                seen += input.GetKeyDown(Key.Escape) ? 1 : 0;
                Thread.Sleep(5);
            }

            Assert.Equal(1, seen);

            // The frame after it draws, shows and reads the window again: the press is not read twice.
            host.BeginDraw(Kadrel.Engine.Rendering.Color.Black);
            host.EndDraw();
            input.EndFrame();
            host.PollInput(input);
            Assert.False(input.GetKeyDown(Key.Escape));
        }
        finally
        {
            close(display);
        }
    }

    // The test window among the screen's top-level windows, by its title (raylib hands out no X window id).
    private static nuint FindWindow(
        IntPtr display,
        nuint root,
        string title,
        delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int> tree,
        delegate* unmanaged[Cdecl]<IntPtr, nuint, byte**, int> fetchName,
        delegate* unmanaged[Cdecl]<void*, int> free)
    {
        nuint rootOut, parent;
        nuint* children;
        uint count;
        if (tree(display, root, &rootOut, &parent, &children, &count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                byte* name;
                if (fetchName(display, children[i], &name) != 0 && name is not null)
                {
                    var found = Marshal.PtrToStringUTF8((IntPtr)name) == title;
                    free(name);
                    if (found)
                    {
                        return children[i];
                    }
                }
            }
        }
        finally
        {
            if (children is not null)
            {
                free(children);
            }
        }

        return 0;
    }
}
