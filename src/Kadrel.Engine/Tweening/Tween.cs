using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Engine.Tweening;

/// <summary>What a tween animates.</summary>
public enum TweenKind
{
    /// <summary>The object's pivot, in canvas coordinates.</summary>
    WorldPosition,

    /// <summary>The object's anchored position in its parent.</summary>
    AnchoredPosition,

    LocalScale,

    /// <summary>The opacity of the object's <see cref="IAlphaTarget"/> (a group or a graphic).</summary>
    Alpha,

    Rotation,
}

/// <summary>Something whose opacity a tween can drive.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>A pooled animation of one property over time; killed when its object is destroyed.</summary>
public sealed class Tween
{
    internal SceneObject Target { get; set; } = null!;

    internal TweenKind Kind { get; set; }

    internal Vector2 From { get; set; }

    internal Vector2 To { get; set; }

    internal float Duration { get; set; }

    internal float Elapsed { get; set; }

    internal float Delay { get; set; }

    internal Ease Ease { get; set; }

    internal Action? OnComplete { get; set; }

    internal bool FromCaptured { get; set; }

    public bool IsActive { get; internal set; }

    /// <summary>Starts the tween after a delay instead of at once.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    /// <summary>Overrides the starting value (otherwise the value at the first step).</summary>
    public Tween SetFrom(Vector2 from)
    {
        From = from;
        FromCaptured = true;
        return this;
    }

    public Tween OnCompleted(Action action)
    {
        OnComplete = action;
        return this;
    }
}
