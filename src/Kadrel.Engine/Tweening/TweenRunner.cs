/*
 * Animates scene object properties by blending from a start to an end value on each Tick. A new
 * tween waits in one list, joins the active list at the next Tick, and returns to the pool once
 * finished or killed. Because creation only queues it, the caller can still chain a delay, start
 * value or completion before the first step. Ending a tween only clears its flag; the sweep at the
 * end of Tick does the removal.
 */
using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Engine.Tweening;

/// <summary>Advances tweens each frame from a pool, so a steady stream of tweens allocates nothing.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> active = [];
    /// <summary>
    /// Kept apart so that a completion callback can start tweens while Tick is walking the active
    /// list; they take their first step in the next Tick.
    /// </summary>
    private readonly List<Tween> added = [];
    private readonly Stack<Tween> pool = new();

    public int ActiveCount => active.Count + added.Count;

    public Tween Move(SceneObject target, Vector2 canvasPosition, float duration, Ease ease, Action? onComplete = null) =>
        Add(target, TweenKind.WorldPosition, canvasPosition, duration, ease, onComplete);

    public Tween MoveAnchored(SceneObject target, Vector2 anchoredPosition, float duration, Ease ease, Action? onComplete = null) =>
        Add(target, TweenKind.AnchoredPosition, anchoredPosition, duration, ease, onComplete);

    public Tween Scale(SceneObject target, Vector2 scale, float duration, Ease ease, Action? onComplete = null) =>
        Add(target, TweenKind.LocalScale, scale, duration, ease, onComplete);

    public Tween Alpha(SceneObject target, float alpha, float duration, Ease ease, Action? onComplete = null) =>
        Add(target, TweenKind.Alpha, new Vector2(alpha, 0), duration, ease, onComplete);

    public Tween Rotate(SceneObject target, float degrees, float duration, Ease ease, Action? onComplete = null) =>
        Add(target, TweenKind.Rotation, new Vector2(degrees, 0), duration, ease, onComplete);

    /// <summary>Stops every tween of the object without calling their completions.</summary>
    public void Kill(SceneObject target)
    {
        foreach (var t in active)
        {
            if (ReferenceEquals(t.Target, target))
            {
                // Only the flag changes, so Kill may be called from a completion callback without
                // shifting the list under Tick's loop.
                t.IsActive = false;
            }
        }

        foreach (var t in added)
        {
            if (ReferenceEquals(t.Target, target))
            {
                t.IsActive = false;
            }
        }
    }

    internal void KillFor(SceneObject target) => Kill(target);

    internal void Tick(float deltaTime)
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }

        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsActive)
            {
                continue;
            }

            if (t.Delay > 0)
            {
                // Time left over when the delay runs out is not carried on: a delay of 0.02 with
                // ticks of 0.016 goes to 0.004, then -0.012, and movement starts on the third
                // tick.
                t.Delay -= deltaTime;
                continue;
            }

            if (!t.FromCaptured)
            {
                // Read after the delay, so the tween starts from wherever the object is by then.
                t.From = Read(t);
                t.FromCaptured = true;
            }

            t.Elapsed += deltaTime;
            var done = t.Elapsed >= t.Duration;
            // Testing done first avoids dividing by a zero duration and lands exactly on the end
            // value. Halfway through OutQuad k is 0.75, so 10 to 20 gives 17.5.
            var k = done ? 1f : Easing.Evaluate(t.Ease, t.Elapsed / t.Duration);
            Write(t, Vector2.Lerp(t.From, t.To, k));
            if (done)
            {
                t.IsActive = false;
                t.OnComplete?.Invoke();
            }
        }

        // Backwards, so RemoveAt shifts only entries already visited.
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var t = active[i];
            if (!t.IsActive)
            {
                active.RemoveAt(i);
                // From here Add may hand the same instance to another caller, so a Tween reference
                // should not be used once its tween has ended.
                Recycle(t);
            }
        }
    }

    private Tween Add(SceneObject target, TweenKind kind, Vector2 to, float duration, Ease ease, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Target = target;
        t.Kind = kind;
        t.To = to;
        // A negative duration becomes 0, which finishes on its first step.
        t.Duration = Math.Max(duration, 0f);
        t.Elapsed = 0;
        t.Delay = 0;
        t.Ease = ease;
        t.OnComplete = onComplete;
        // From keeps its old pooled value; this flag makes Tick replace it unless SetFrom does so
        // first.
        t.FromCaptured = false;
        t.IsActive = true;
        added.Add(t);
        return t;
    }

    private void Recycle(Tween t)
    {
        // Dropped so the pool does not keep the scene object or the callback's captures alive.
        t.Target = null!;
        t.OnComplete = null;
        pool.Push(t);
    }

    /// <summary>
    /// Single-number properties travel in X with Y at 0, matching what Alpha and Rotate pass as the
    /// end value.
    /// </summary>
    private static Vector2 Read(Tween t)
    {
        var tr = t.Target.Transform;
        return t.Kind switch
        {
            TweenKind.WorldPosition => tr.WorldPosition,
            TweenKind.AnchoredPosition => tr.AnchoredPosition,
            TweenKind.LocalScale => tr.LocalScale,
            TweenKind.Rotation => new Vector2(tr.Rotation, 0),
            TweenKind.Alpha => new Vector2(t.Target.GetComponent<IAlphaTarget>()?.Alpha ?? 1f, 0),
            _ => Vector2.Zero,
        };
    }

    private static void Write(Tween t, Vector2 value)
    {
        var tr = t.Target.Transform;
        switch (t.Kind)
        {
            case TweenKind.WorldPosition:
                tr.SetWorldPosition(value);
                break;
            case TweenKind.AnchoredPosition:
                tr.AnchoredPosition = value;
                break;
            case TweenKind.LocalScale:
                tr.LocalScale = value;
                break;
            case TweenKind.Rotation:
                tr.Rotation = value.X;
                break;
            case TweenKind.Alpha:
                // Without an alpha target nothing is written, yet the tween still runs its time
                // and calls its completion.
                if (t.Target.GetComponent<IAlphaTarget>() is { } target)
                {
                    target.Alpha = value.X;
                }

                break;
        }
    }
}
