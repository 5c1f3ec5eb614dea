/*
 * Reshapes a tween's linear progress into the fraction used to blend its start and end values;
 * each curve gives 0 at t = 0 and 1 at t = 1, within float rounding.
 */
namespace Kadrel.Engine.Tweening;

/// <summary>Easing curves for tweens.</summary>
public enum Ease
{
    Linear,
    OutCubic,
    InSine,
    OutBack,
    InOutSine,
    OutQuad,
}

public static class Easing
{
    /// <summary>Maps linear progress t (0..1) through the curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutCubic:
                var u = 1f - t;
                return 1f - (u * u * u);
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                var v = t - 1f;
                // Passes 1 before settling: t = 0.5 gives v = -0.5 and about 1 - 0.338 + 0.425 =
                // 1.088, so the value briefly overshoots its target.
                return 1f + (c3 * v * v * v) + (c1 * v * v);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            default:
                return t;
        }
    }
}
