using System.Runtime.InteropServices;
using Kadrel.Engine.Input;
using Kadrel.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>
/// In a real window on X11: clicks whose press and release both come between two frames, as a
/// touchpad tap or a synthetic click makes them, reach the game one for one, and with the buttons
/// swapped for a left hand only the primary one counts.
/// </summary>
[Collection("Raylib")]
public sealed unsafe class InstantClickTests(RaylibWindow window)
{
    private const int Rounds = 15;
    private const int ClicksPerRound = 3;

    [WindowFact]
    public void Three_instant_clicks_between_each_two_frames_are_all_counted()
    {
        Assert.True(NativeLibrary.TryLoad("libX11.so.6", out var x11), "libX11 is missing");
        Assert.True(NativeLibrary.TryLoad("libXtst.so.6", out var xtst), "libXtst is missing (it fakes the clicks)");
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var motion = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeMotionEvent");
        var button = (delegate* unmanaged[Cdecl]<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeButtonEvent");
        var setMapping = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XSetPointerMapping");
        var display = open(null);
        Assert.NotEqual(IntPtr.Zero, display);
        var host = window.Host;
        var input = new InputState();
        var getMapping = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        byte* straight = stackalloc byte[256];
        var buttons = getMapping(display, straight, 256);
        Assert.True(buttons >= 3, $"the pointer has {buttons} buttons");
        try
        {
            void Frame()
            {
                input.EndFrame();
                host.PollInput(input);
                host.BeginDraw(new Color(22, 28, 45));
                host.EndDraw();
            }

            void Click()
            {
                button(display, 1, 1, 0);
                button(display, 1, 0, 0);
            }

            // The pointer goes over the window; one click lets the poller hear the raw input.
            var at = Rl.GetWindowPosition();
            motion(display, -1, (int)at.X + 320, (int)at.Y + 480, 0);
            flush(display);
            for (var i = 0; i < 60 && !Rl.IsCursorOnScreen(); i++)
            {
                Frame();
            }

            Assert.True(Rl.IsCursorOnScreen(), "the pointer did not reach the window");
            Click();
            flush(display);
            for (var i = 0; i < 30; i++)
            {
                Frame();
            }

            var counted = 0;
            for (var round = 0; round < Rounds; round++)
            {
                for (var c = 0; c < ClicksPerRound; c++)
                {
                    Click();
                }

                flush(display);
                Thread.Sleep(5);
                Frame();
                counted += input.PointerPressCount;
            }

            // Events still on their way land in the next frames.
            for (var i = 0; i < 30 && counted < Rounds * ClicksPerRound; i++)
            {
                Thread.Sleep(5);
                Frame();
                counted += input.PointerPressCount;
            }

            Assert.Equal(Rounds * ClicksPerRound, counted);
            Assert.False(input.PointerHeld);

            // Swapped buttons, as for a left-handed mouse: the device's button 3 is the primary now.
            byte* swapped = stackalloc byte[256];
            for (var b = 0; b < buttons; b++)
            {
                swapped[b] = straight[b];
            }

            (swapped[0], swapped[2]) = (straight[2], straight[0]);
            Assert.Equal(0, setMapping(display, swapped, buttons));
            flush(display);
            for (var i = 0; i < 10; i++)
            {
                Frame();
            }

            // Three presses of the primary button among two of the other.
            counted = 0;
            for (var c = 0; c < ClicksPerRound; c++)
            {
                button(display, 3, 1, 0);
                button(display, 3, 0, 0);
                if (c > 0)
                {
                    Click();
                }
            }

            flush(display);
            for (var i = 0; i < 30 && counted < ClicksPerRound; i++)
            {
                Thread.Sleep(5);
                Frame();
                counted += input.PointerPressCount;
            }

            for (var i = 0; i < 5; i++)
            {
                Frame();
                counted += input.PointerPressCount;
            }

            Assert.Equal(ClicksPerRound, counted);
        }
        finally
        {
            setMapping(display, straight, buttons);
            flush(display);
            close(display);
            NativeLibrary.Free(xtst);
            NativeLibrary.Free(x11);
        }
    }
}
