using System.Numerics;

namespace Kadrel.Engine.Rendering;

/// <summary>
/// Drawing commands in canvas coordinates (the game's canvas, origin top left, y down). The backend
/// fits the canvas into the window; the engine never knows the window's size.
/// </summary>
public interface IGraphics
{
    /// <summary>Fills a rectangle, with rounded corners when <paramref name="cornerRadius"/> &gt; 0.</summary>
    void FillRect(in DrawQuad quad, Color color, float cornerRadius);

    /// <summary>Draws a sprite stretched over the quad, tinted; grey draws it desaturated.</summary>
    void DrawSprite(Sprite sprite, in DrawQuad quad, Color tint, bool grey);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold);

    /// <summary>The size of one line of text; the engine caches it per label.</summary>
    Vector2 MeasureText(string text, float fontSize, bool bold);

    /// <summary>Restricts drawing to a canvas rectangle until <see cref="EndClip"/>; clips may nest.</summary>
    void BeginClip(Vector2 topLeft, Vector2 size)
    {
    }

    /// <summary>Ends the innermost clip.</summary>
    void EndClip()
    {
    }
}
