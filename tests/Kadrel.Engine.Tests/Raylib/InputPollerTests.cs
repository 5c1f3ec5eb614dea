using Kadrel.Engine.Input;
using Kadrel.Engine.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>
/// The primary button from the raw input listener: every press since the last frame counts, a
/// click that begins and ends between two frames included, where raylib's state would show none.
/// </summary>
public sealed class InputPollerTests
{
    /// <summary>Raw edges given by the test, frame by frame: "pr" a press and a release.</summary>
    private sealed class ScriptedSource : IRawButtonSource
    {
        public string Next { get; set; } = string.Empty;

        public bool Disposed { get; private set; }

        public void Drain(Action<bool> onEdge)
        {
            foreach (var c in Next)
            {
                onEdge(c == 'p');
            }

            Next = string.Empty;
        }

        public void Dispose() => Disposed = true;
    }

    private static (int Presses, bool Held) Frame(InputPoller poller, InputState input, ScriptedSource raw, string edges, bool raylibDown, bool overWindow = true)
    {
        raw.Next = edges;
        poller.PollButton(input, raylibDown, overWindow);
        var result = (input.PointerPressCount, input.PointerHeld);
        input.EndFrame();
        return result;
    }

    [Fact]
    public void Clicks_that_begin_and_end_between_two_frames_all_count_once_the_listener_is_heard()
    {
        var raw = new ScriptedSource();
        var poller = new InputPoller(raw);
        var input = new InputState();

        // The first edges only prove the listener hears: raylib's state serves that frame.
        Assert.Equal((1, true), Frame(poller, input, raw, "p", raylibDown: true));
        Assert.True(poller.UsesRawInput);
        Assert.Equal((0, false), Frame(poller, input, raw, "r", raylibDown: false));

        // Four instant clicks in one frame, which raylib's state does not show at all.
        Assert.Equal((4, false), Frame(poller, input, raw, "prprprpr", raylibDown: false));

        // A release and a new press held: one press, held.
        Assert.Equal((1, true), Frame(poller, input, raw, "p", raylibDown: true));
        Assert.Equal((1, true), Frame(poller, input, raw, "rp", raylibDown: true));
        Assert.Equal((0, false), Frame(poller, input, raw, "r", raylibDown: false));
    }

    [Fact]
    public void The_first_frame_the_listener_is_heard_counts_its_clicks_once_whichever_saw_them()
    {
        // raylib saw nothing: the listener's two instant clicks count.
        var raw = new ScriptedSource();
        var poller = new InputPoller(raw);
        var input = new InputState();
        Assert.Equal((2, false), Frame(poller, input, raw, "prpr", raylibDown: false));
        Assert.True(poller.UsesRawInput);

        // raylib saw the press too: it is counted once.
        raw = new ScriptedSource();
        poller = new InputPoller(raw);
        input = new InputState();
        Assert.Equal((1, true), Frame(poller, input, raw, "p", raylibDown: true));
        Assert.Equal((0, false), Frame(poller, input, raw, "r", raylibDown: false));
    }

    [Fact]
    public void Presses_elsewhere_on_the_screen_do_not_count_but_a_release_there_ends_a_press()
    {
        var raw = new ScriptedSource();
        var poller = new InputPoller(raw);
        var input = new InputState();
        Frame(poller, input, raw, "pr", raylibDown: false);

        Assert.Equal((0, false), Frame(poller, input, raw, "prpr", raylibDown: false, overWindow: false));
        Assert.Equal((1, true), Frame(poller, input, raw, "p", raylibDown: true));
        Assert.Equal((0, false), Frame(poller, input, raw, "r", raylibDown: false, overWindow: false));
    }

    [Fact]
    public void A_listener_that_hears_nothing_while_raylib_sees_presses_is_given_up()
    {
        var raw = new ScriptedSource();
        var poller = new InputPoller(raw);
        var input = new InputState();
        for (var i = 0; i < InputPoller.UnconfirmedPresses; i++)
        {
            Assert.Equal((1, true), Frame(poller, input, raw, string.Empty, raylibDown: true));
            Assert.Equal((0, false), Frame(poller, input, raw, string.Empty, raylibDown: false));
        }

        Assert.True(raw.Disposed);
        Assert.False(poller.UsesRawInput);
        Assert.Equal((1, true), Frame(poller, input, raw, "prpr", raylibDown: true));
    }
}
