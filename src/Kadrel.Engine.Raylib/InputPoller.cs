using Kadrel.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// Copies this frame's mouse and keys into the game's input, in canvas coordinates. Keys are
/// read from raylib's press queue as well as their held state, so a tap that goes down and up
/// between two frames is still seen.
/// </summary>
internal sealed class InputPoller
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
    ];

    private readonly bool[] queuedPress = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];

    /// <summary>F11 went down since the last poll; the host toggles fullscreen, the game never sees it.</summary>
    public bool FullscreenToggle { get; private set; }

    public void Poll(InputState input, in CanvasViewport viewport)
    {
        input.MovePointer(viewport.ToCanvas(Rl.GetMousePosition()));
        input.SetPointerButton(Rl.IsMouseButtonDown(MouseButton.Left));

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
}
