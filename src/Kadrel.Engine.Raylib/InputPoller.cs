using Kadrel.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// Copies this frame's mouse and keys into the game's input, in canvas coordinates. Keys are
/// read from raylib's press queue as well as their held state, so a tap that goes down and up
/// between two frames is still seen. The primary button comes from the raw input listener where
/// there is one, every press and release in order, for raylib keeps only the state at each poll
/// and loses a click that begins and ends between two; elsewhere from raylib's state.
/// </summary>
internal sealed class InputPoller : IDisposable
{
    /// <summary>Presses raylib may see with nothing from the listener before the listener is given up as deaf.</summary>
    public const int UnconfirmedPresses = 3;

    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.U, Key.U),
        (KeyboardKey.G, Key.G),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.L, Key.L),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.P, Key.P),
    ];

    private readonly bool[] queuedPress = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];

    private readonly Action<bool> onRawEdge;
    private IRawButtonSource? raw;
    private bool rawHeard;
    private bool applyRaw;
    private readonly bool[] firstEdge = new bool[InputState.MaxPointerEdges];
    private int firstEdges;
    private int pressesUnheard;
    private bool raylibHeld;
    private bool acceptPresses;
    private InputState? target;

    /// <summary>A poller that takes the button from <paramref name="raw"/> once it proves to hear it.</summary>
    public InputPoller(IRawButtonSource? raw = null)
    {
        this.raw = raw;
        onRawEdge = OnRawEdge;
    }

    /// <summary>F11 went down since the last poll; the host toggles fullscreen, the game never sees it.</summary>
    public bool FullscreenToggle { get; private set; }

    /// <summary>The raw listener is in use for the button.</summary>
    public bool UsesRawInput => raw is not null && rawHeard;

    public void Poll(InputState input, in CanvasViewport viewport)
    {
        input.MovePointer(viewport.ToCanvas(Rl.GetMousePosition()));
        PollButton(input, Rl.IsMouseButtonDown(MouseButton.Left), Rl.IsCursorOnScreen());

        Array.Clear(queuedPress);
        Array.Clear(held);
        FullscreenToggle = false;
        for (var code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.F11)
            {
                FullscreenToggle = true;
            }

            foreach (var (from, to) in KeyMap)
            {
                if (code == (int)from)
                {
                    queuedPress[(int)to] = true;
                }
            }
        }

        foreach (var (from, to) in KeyMap)
        {
            held[(int)to] |= Rl.IsKeyDown(from);
        }

        foreach (var (_, to) in KeyMap)
        {
            var i = (int)to;
            if (queuedPress[i] && !held[i])
            {
                input.SetKey(to, false);
                input.TapKey(to);
            }
            else
            {
                input.SetKey(to, held[i]);
            }
        }
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
    }

    /// <summary>
    /// The button for this frame: raylib's <paramref name="raylibDown"/>, or the raw presses and
    /// releases since the last poll once the listener has heard one. Presses count only while the
    /// pointer is over the window (<paramref name="overWindow"/>), since raw input is the whole
    /// screen's; releases always count, so the button is never left held.
    /// </summary>
    internal void PollButton(InputState input, bool raylibDown, bool overWindow)
    {
        var pressedNow = raylibDown && !raylibHeld;
        raylibHeld = raylibDown;
        if (raw is null)
        {
            input.SetPointerButton(raylibDown);
            return;
        }

        var heardBefore = rawHeard;
        target = input;
        acceptPresses = overWindow;
        applyRaw = heardBefore;
        firstEdges = 0;
        raw.Drain(onRawEdge);
        target = null;
        if (heardBefore)
        {
            return;
        }

        // Until the listener has heard the button, raylib's state serves; a listener that stays
        // deaf while raylib sees presses (no raw events on this server) is given up. In the frame
        // that first hears it, its edges serve only if raylib saw no change, so none is counted twice.
        if (rawHeard && raylibDown == input.PointerHeld)
        {
            for (var i = 0; i < firstEdges; i++)
            {
                if (!firstEdge[i] || overWindow)
                {
                    input.SetPointerButton(firstEdge[i]);
                }
            }

            return;
        }

        input.SetPointerButton(raylibDown);
        if (rawHeard || !pressedNow || ++pressesUnheard < UnconfirmedPresses)
        {
            return;
        }

        raw.Dispose();
        raw = null;
    }

    private void OnRawEdge(bool down)
    {
        rawHeard = true;
        if (!applyRaw)
        {
            // Kept until raylib's view of the same frame decides whether they serve.
            if (firstEdges < firstEdge.Length)
            {
                firstEdge[firstEdges++] = down;
            }

            return;
        }

        if (down && !acceptPresses)
        {
            return;
        }

        target?.SetPointerButton(down);
    }
}
