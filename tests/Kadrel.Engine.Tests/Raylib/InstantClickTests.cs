using System.Diagnostics;
using System.Runtime.InteropServices;
using Kadrel.Engine.Input;
using Kadrel.Engine.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>
/// On a real X server: clicks whose press and release both come between two polls, as a touchpad
/// tap or a synthetic click makes them, reach the game one for one through the raw input
/// listener, and with the buttons swapped for a left hand only the primary one counts. The clicks
/// land on the bare screen in a corner, away from any window that tests in parallel may show.
/// </summary>
public sealed unsafe class InstantClickTests
{
    private const int Rounds = 15;
    private const int ClicksPerRound = 3;
    private static readonly TimeSpan SettleDeadline = TimeSpan.FromSeconds(10);

    [WindowFact]
    public void Three_instant_clicks_between_each_two_polls_are_all_counted()
    {
        Assert.True(NativeLibrary.TryLoad("libX11.so.6", out var x11), "libX11 is missing");
        Assert.True(NativeLibrary.TryLoad("libXtst.so.6", out var xtst), "libXtst is missing (it fakes the clicks)");
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var getMapping = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        var setMapping = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XSetPointerMapping");
        var motion = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeMotionEvent");
        var button = (delegate* unmanaged[Cdecl]<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeButtonEvent");
        var display = open(null);
        Assert.NotEqual(IntPtr.Zero, display);
        var listener = RawButtonListener.TryOpen();
        Assert.NotNull(listener);
        using var poller = new InputPoller(listener);
        var input = new InputState();
        var straight = stackalloc byte[256];
        var buttons = getMapping(display, straight, 256);
        Assert.True(buttons >= 3, $"the pointer has {buttons} buttons");
        try
        {
            // The poller's view of one frame: raylib sees nothing of a click begun and ended
            // between two polls, so its state stays up.
            int Poll()
            {
                input.EndFrame();
                poller.PollButton(input, raylibDown: false, overWindow: true);
                return input.PointerPressCount;
            }

            // The clicks still on their way: the server may be slow to pass them on while the
            // suite keeps the machine busy, so the wait ends when they are all in, or at a deadline
            // no healthy server comes near. Then a moment more for any click counted twice.
            int Settle(int expected, int counted)
            {
                var waited = Stopwatch.StartNew();
                while (counted < expected && waited.Elapsed < SettleDeadline)
                {
                    Thread.Sleep(5);
                    counted += Poll();
                }

                Thread.Sleep(20);
                return counted + Poll();
            }

            void Click(uint physical)
            {
                button(display, physical, 1, 0);
                button(display, physical, 0, 0);
            }

            motion(display, -1, 2, 2, 0);

            // One click lets the poller hear the listener.
            Click(1);
            flush(display);
            Settle(1, 0);
            Assert.True(poller.UsesRawInput);

            var counted = 0;
            for (var round = 0; round < Rounds; round++)
            {
                for (var c = 0; c < ClicksPerRound; c++)
                {
                    Click(1);
                }

                flush(display);
                Thread.Sleep(5);
                counted += Poll();
            }

            Assert.Equal(Rounds * ClicksPerRound, Settle(Rounds * ClicksPerRound, counted));
            Assert.False(input.PointerHeld);

            // Swapped buttons, as for a left hand: the device's button 3 is the primary now.
            // Three presses of it among two of the other.
            var swapped = stackalloc byte[256];
            for (var b = 0; b < buttons; b++)
            {
                swapped[b] = straight[b];
            }

            (swapped[0], swapped[2]) = (straight[2], straight[0]);
            Assert.Equal(0, setMapping(display, swapped, buttons));
            flush(display);
            Settle(0, Poll());
            for (var c = 0; c < ClicksPerRound; c++)
            {
                Click(3);
                if (c > 0)
                {
                    Click(1);
                }
            }

            flush(display);
            Assert.Equal(ClicksPerRound, Settle(ClicksPerRound, 0));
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
