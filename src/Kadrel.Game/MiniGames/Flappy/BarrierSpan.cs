using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Game.MiniGames.Flappy;

/// <summary>
/// Stretches a barrier's shaft from its cap to a fixed height of the screen (the ground, or just
/// under the top bar) whenever its obstacle comes in at a new height. The rest of the barrier
/// would be hidden anyway, and what moves is what every frame draws again.
/// </summary>
public class BarrierSpan : Component
{
    /// <summary>Canvas y the far end of the shaft reaches.</summary>
    public float reachY;

    private float spannedFrom = float.NaN;

    protected override void Update()
    {
        var t = Transform;
        t.Refresh();
        var from = t.WorldPosition.Y;
        if (MathF.Abs(from - spannedFrom) < 0.5f)
        {
            return;
        }

        // The pivot is the end at the cap: at the top edge the shaft runs down, at the bottom edge up.
        var length = t.Pivot.Y < 0.5f ? reachY - from : from - reachY;
        t.SizeDelta = new Vector2(t.SizeDelta.X, MathF.Max(0, length));
        spannedFrom = from;
    }
}
