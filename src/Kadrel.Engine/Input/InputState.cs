using System.Numerics;

namespace Kadrel.Engine.Input;

/// <summary>
/// The input of one frame as data. The window backend or a script fills it before the frame runs;
/// the game reads it through <see cref="InputState"/>'s queries. The mouse is touch 0.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysPressed = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position on the canvas (1080 × 1920, origin top left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary button is held this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary button came up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Mouse wheel movement this frame, in notches (positive scrolls content up).</summary>
    public float ScrollDelta { get; private set; }

    public void AddScroll(float notches) => ScrollDelta += notches;

    /// <summary>Number of touches: 1 while the pointer is held, else 0.</summary>
    public int TouchCount => PointerHeld || PointerPressed ? 1 : 0;

    /// <summary>Clears the per-frame edges; called by the engine at the end of each frame.</summary>
    public void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        Array.Clear(keysPressed);
    }

    public void MovePointer(Vector2 canvasPosition) => PointerPosition = canvasPosition;

    /// <summary>Sets the button state; an edge from up to down (or back) marks press or release.</summary>
    public void SetPointerButton(bool held)
    {
        if (held && !PointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && PointerHeld)
        {
            PointerReleased = true;
        }

        PointerHeld = held;
    }

    /// <summary>A whole click within one frame: scripts and tests use it.</summary>
    public void Click(Vector2 canvasPosition)
    {
        PointerPosition = canvasPosition;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !keysDown[i])
        {
            keysPressed[i] = true;
        }

        keysDown[i] = down;
    }

    /// <summary>A key pressed and released within one frame.</summary>
    public void TapKey(Key key) => keysPressed[(int)key] = true;

    public bool GetKeyDown(Key key) => keysPressed[(int)key];

    public bool GetKey(Key key) => keysDown[(int)key];
}
