using System.Numerics;

namespace Kadrel.Engine.Rendering;

/// <summary>
/// Graphics for headless runs: draws nothing and measures text with a fixed advance per character,
/// so layouts that depend on text width are deterministic in tests.
/// </summary>
public sealed class NullGraphics : IGraphics
{
    public const float AdvancePerEm = 0.56f;

    public void FillRect(in DrawQuad quad, Color color, float cornerRadius)
    {
    }

    public void DrawSprite(Sprite sprite, in DrawQuad quad, Color tint, bool grey)
    {
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) =>
        new(text.Length * fontSize * AdvancePerEm, fontSize);
}
