using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Game.MiniGames.Flappy;

/// <summary>
/// Loops the scrolling background strip: its picture repeats after half its width, so once half
/// of it has gone by the strip jumps back to where it began and nobody sees the seam.
/// </summary>
public class BackgroundRepeater : Component
{
    public const float StripWidth = 9708f;

    public float groundHorizontalLength;
    public Vector2 backgroundInitPosition;

    /// <summary>The strip's left edge from its anchor point.</summary>
    public float LeftEdgeOffset => Transform.AnchoredPosition.X - (Transform.Pivot.X * Transform.Size.X);

    protected override void Start()
    {
        groundHorizontalLength = StripWidth;
        Transform.Refresh();
        backgroundInitPosition = Transform.WorldPosition;
    }

    protected override void Update()
    {
        if (LeftEdgeOffset < -0.5f * groundHorizontalLength)
        {
            Transform.SetWorldPosition(backgroundInitPosition);
        }
    }
}
