using System.Numerics;

namespace Kadrel.Engine.Raylib;

/// <summary>Where the canvas lands inside the window: a uniform scale and the letterbox origin.</summary>
public readonly record struct CanvasViewport(float Scale, Vector2 Offset, Vector2 Size, Vector2 WindowSize)
{
    /// <summary>A window position (pixels) as a canvas position.</summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    /// <summary>A canvas position as a window position (pixels).</summary>
    public Vector2 ToWindow(Vector2 canvasPoint) => (canvasPoint * Scale) + Offset;
}

/// <summary>Fits the game's fixed canvas into a window of any shape, keeping its aspect.</summary>
public static class CanvasFit
{
    /// <summary>
    /// The largest uniform scale at which the canvas fits, centred; the rest of the window becomes
    /// bars. A minimised window reports a zero size, so sizes below one pixel count as one.
    /// </summary>
    public static CanvasViewport Fit(float windowWidth, float windowHeight, Vector2 canvas)
    {
        var canvasWidth = canvas.X;
        var canvasHeight = canvas.Y;
        var w = float.IsFinite(windowWidth) ? MathF.Max(1f, windowWidth) : 1f;
        var h = float.IsFinite(windowHeight) ? MathF.Max(1f, windowHeight) : 1f;
        var scale = MathF.Min(w / canvasWidth, h / canvasHeight);
        var size = new Vector2(canvasWidth * scale, canvasHeight * scale);

        // Whole-pixel origin keeps texture and text sampling from straddling pixel centres.
        var offset = new Vector2(MathF.Floor((w - size.X) / 2f), MathF.Floor((h - size.Y) / 2f));
        return new CanvasViewport(scale, offset, size, new Vector2(w, h));
    }
}
