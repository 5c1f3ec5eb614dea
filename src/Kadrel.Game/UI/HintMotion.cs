using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Game.UI;

/// <summary>
/// The looping motion of a hint, worked out from the time alone so it allocates nothing: a pulse
/// (shrinks to <see cref="smallScale"/> and back) and, with a <see cref="press"/> offset, the
/// quick dip of a finger tapping.
/// </summary>
public sealed class HintMotion : Component
{
    public float period = 1f;
    public float smallScale = 0.8f;

    /// <summary>How far the object moves at the bottom of each press; zero for a plain pulse.</summary>
    public Vector2 press;

    private Vector2 rest;
    private float time;

    protected override void OnEnable()
    {
        // A hint's loop is decoration: a player who has stopped does not follow it frame by frame.
        SceneObject.Ambient = true;
        time = 0;
        rest = Transform.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        Transform.AnchoredPosition = rest;
        Transform.LocalScale = Vector2.One;
    }

    protected override void Update()
    {
        time = (time + Time.DeltaTime) % period;
        var depth = Depth(time / period, press != Vector2.Zero);
        var scale = 1f - ((1f - smallScale) * depth);
        Transform.LocalScale = new Vector2(scale, scale);
        Transform.AnchoredPosition = rest + (press * depth);
    }

    /// <summary>0 at rest, 1 at the deepest point: a smooth wave for a pulse; a quick press then a pause for a tap.</summary>
    internal static float Depth(float phase, bool tap)
    {
        if (!tap)
        {
            return 0.5f - (0.5f * MathF.Cos(phase * 2f * MathF.PI));
        }

        return phase < 0.5f ? MathF.Sin(phase * 2f * MathF.PI) : 0f;
    }
}
