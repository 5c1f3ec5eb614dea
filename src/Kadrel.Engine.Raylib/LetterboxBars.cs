using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kadrel.Engine.Raylib;

/// <summary>Covers the window outside the canvas, including anything the game drew past its edges.</summary>
internal static class LetterboxBars
{
    /// <summary>The bars' colour, #0B0F1A: a shade darker than the game's background.</summary>
    public static readonly RlColor Colour = new(0x0B, 0x0F, 0x1A, 0xFF);

    public static void Draw(in CanvasViewport viewport)
    {
        var window = viewport.WindowSize;
        var start = viewport.Offset;
        var end = viewport.Offset + viewport.Size;
        Fill(Vector2.Zero, new Vector2(window.X, start.Y));
        Fill(new Vector2(0f, end.Y), new Vector2(window.X, window.Y - end.Y));
        Fill(new Vector2(0f, start.Y), new Vector2(start.X, viewport.Size.Y));
        Fill(new Vector2(end.X, start.Y), new Vector2(window.X - end.X, viewport.Size.Y));
    }

    private static void Fill(Vector2 position, Vector2 size)
    {
        if (size.X > 0f && size.Y > 0f)
        {
            Rl.DrawRectangleV(position, size, Colour);
        }
    }
}
