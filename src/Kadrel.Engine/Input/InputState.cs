using System.Numerics;

namespace Kadrel.Engine.Input;

/// <summary>A press (down) or release of the primary button, where the pointer was.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);

/// <summary>
/// The input of one frame as data. The window backend or a script fills it before the frame runs;
/// the game reads it through <see cref="InputState"/>'s queries. The mouse is touch 0. Every press
/// and release since the last frame is kept in order, so two quick clicks between two frames are
/// two clicks, not one or none.
/// </summary>
public sealed class InputState
{
    /// <summary>Presses and releases kept per frame; more than this many in one frame are not told apart.</summary>
    public const int MaxPointerEdges = 64;

    private readonly PointerEdge[] edges = new PointerEdge[MaxPointerEdges];
    private int edgeCount;
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysPressed = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position on the canvas (canvas pixels, origin top left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary button is held this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressed => PointerPressCount > 0;

    /// <summary>The primary button came up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>How many times the primary button went down this frame.</summary>
    public int PointerPressCount { get; private set; }

    /// <summary>The presses and releases of this frame, in the order they happened.</summary>
    public ReadOnlySpan<PointerEdge> PointerEdges => edges.AsSpan(0, edgeCount);

    /// <summary>Mouse wheel movement this frame, in notches (positive scrolls content up).</summary>
    public float ScrollDelta { get; private set; }

    public void AddScroll(float notches)
    {
        ScrollDelta += notches;
        Events++;
    }

    /// <summary>
    /// Input so far, counted: every press, release, key, scroll notch, move of the pointer and
    /// dropped file moves it on. Never reset, so a host can tell whether the player did anything
    /// since it last looked, whoever wrote the input.
    /// </summary>
    public long Events { get; private set; }

    private readonly List<string> droppedFiles = [];

    /// <summary>The paths of the files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => droppedFiles;

    /// <summary>Files dropped onto the window (by the host, or a test or script standing in for it).</summary>
    public void DropFiles(IEnumerable<string> paths)
    {
        droppedFiles.AddRange(paths);
        Events++;
    }

    /// <summary>Number of touches: 1 while the pointer is held, else 0.</summary>
    public int TouchCount => PointerHeld || PointerPressed ? 1 : 0;

    /// <summary>Clears the per-frame edges; called by the engine at the end of each frame.</summary>
    public void EndFrame()
    {
        if (droppedFiles.Count > 0)
        {
            droppedFiles.Clear();
        }

        PointerPressCount = 0;
        PointerReleased = false;
        edgeCount = 0;
        ScrollDelta = 0;
        Array.Clear(keysPressed);
    }

    public void MovePointer(Vector2 canvasPosition)
    {
        if (canvasPosition != PointerPosition)
        {
            PointerPosition = canvasPosition;
            Events++;
        }
    }

    /// <summary>
    /// Sets the button state; an edge from up to down (or back) marks a press or release. Called
    /// once for each change, in order, several presses since the last frame are all kept.
    /// </summary>
    public void SetPointerButton(bool held)
    {
        if (held == PointerHeld)
        {
            return;
        }

        if (held)
        {
            PointerPressCount++;
        }
        else
        {
            PointerReleased = true;
        }

        PointerHeld = held;
        Events++;
        if (edgeCount < edges.Length)
        {
            edges[edgeCount++] = new PointerEdge(held, PointerPosition);
        }
    }

    /// <summary>A whole click within one frame: scripts and tests use it. Each call is one more click.</summary>
    public void Click(Vector2 canvasPosition)
    {
        PointerPosition = canvasPosition;
        SetPointerButton(false);
        SetPointerButton(true);
        SetPointerButton(false);
    }

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !keysDown[i])
        {
            keysPressed[i] = true;
        }

        if (down != keysDown[i])
        {
            Events++;
        }

        keysDown[i] = down;
    }

    /// <summary>A key pressed and released within one frame.</summary>
    public void TapKey(Key key)
    {
        keysPressed[(int)key] = true;
        Events++;
    }

    public bool GetKeyDown(Key key) => keysPressed[(int)key];

    public bool GetKey(Key key) => keysDown[(int)key];
}
