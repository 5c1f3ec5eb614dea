using System.Numerics;
using Kadrel.Engine.Tweening;

namespace Kadrel.Engine.UI;

/// <summary>The property of an object that an animation track drives.</summary>
public enum AnimatedProperty
{
    AnchoredPosition,
    LocalScale,
    Rotation,

    /// <summary>Opacity of the object's group or graphic (x of the value).</summary>
    Alpha,
}

/// <summary>A value at a time; the segment that ends here is eased by <see cref="Ease"/>.</summary>
public readonly record struct Keyframe(float Time, Vector2 Value, Ease Ease = Ease.Linear);

/// <summary>Keyframes of one property of one object, found by a path from the player's object ("" is itself).</summary>
public sealed class AnimationTrack(string path, AnimatedProperty property, params Keyframe[] keys)
{
    public string Path { get; } = path;

    public AnimatedProperty Property { get; } = property;

    public IReadOnlyList<Keyframe> Keys { get; } = keys;

    /// <summary>The value at <paramref name="time"/>: held before the first and after the last key.</summary>
    public Vector2 Sample(float time)
    {
        if (Keys.Count == 0)
        {
            return Vector2.Zero;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var t = span <= 0 ? 1f : (time - a.Time) / span;
                return Vector2.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease, t));
            }
        }

        return Keys[^1].Value;
    }
}

/// <summary>A named state: tracks over a length of time.</summary>
public sealed class AnimationClip(string name, float length, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;
}
