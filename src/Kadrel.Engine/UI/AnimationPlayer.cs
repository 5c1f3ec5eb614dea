/*
 * Drives transforms and opacity from keyframed clips registered by name. Play makes one clip
 * current, looks up the object for each of its tracks once and applies the values at time zero.
 * Update then advances the shared clock and applies the tracks again each frame, until the clock
 * reaches the clip's length and the state's end call runs. Clips must be added before they are
 * played.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;

namespace Kadrel.Engine.UI;

/// <summary>
/// Plays named states of keyframed properties at a speed, and calls the state's end call when it
/// finishes, the way an animation event on a clip's last frame does.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> endCalls = new(StringComparer.Ordinal);
    /// <summary>
    /// Parallel to the current clip's tracks: entry i is the object for track i, or null when its
    /// path found none.
    /// </summary>
    private readonly List<SceneObject?> targets = [];
    private AnimationClip? current;
    private float time;

    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public string? CurrentState => current?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => time;

    /// <summary>Adds a state; <paramref name="onEnd"/> runs when it reaches its end.</summary>
    public void AddClip(AnimationClip clip, Action? onEnd = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
        // Adding a clip again under the same name without an end call keeps the earlier call.
        if (onEnd is not null)
        {
            endCalls[clip.Name] = onEnd;
        }
    }

    public bool HasState(string name) => clips.ContainsKey(name);

    /// <summary>Plays a state from its start; the first frame's values apply at once.</summary>
    public void Play(string state)
    {
        if (!clips.TryGetValue(state, out var clip))
        {
            throw new ArgumentException($"'{SceneObject.Name}' has no animation state '{state}'.", nameof(state));
        }

        current = clip;
        time = 0;
        IsPlaying = true;
        // Must come before Apply, which indexes targets by the new clip's tracks.
        ResolveTargets();
        Apply();
    }

    /// <summary>
    /// Leaves the clock, the state and the values already applied as they are; no end call runs.
    /// </summary>
    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || current is null)
        {
            return;
        }

        time += Time.DeltaTime * Speed;
        if (time >= current.Length)
        {
            // Clamped so the last frame lands exactly on the end: with length 0.5, a step from
            // 0.49 to 0.506 samples 0.5.
            time = current.Length;
            Apply();
            // Cleared before the end call, so a Play made inside that call stays in effect.
            IsPlaying = false;
            if (endCalls.TryGetValue(current.Name, out var onEnd))
            {
                onEnd();
            }

            return;
        }

        Apply();
    }

    private void ResolveTargets()
    {
        targets.Clear();
        foreach (var track in current!.Tracks)
        {
            // A missing child is stored as null to keep the indexes aligned with the tracks.
            targets.Add(track.Path.Length == 0 ? SceneObject : SceneObject.FindChild(track.Path));
        }
    }

    private void Apply()
    {
        var tracks = current!.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            if (target is null || target.IsDestroyed)
            {
                continue;
            }

            var v = tracks[i].Sample(time);
            var tr = target.Transform;
            switch (tracks[i].Property)
            {
                case AnimatedProperty.AnchoredPosition:
                    tr.AnchoredPosition = v;
                    break;
                case AnimatedProperty.LocalScale:
                    tr.LocalScale = v;
                    break;
                case AnimatedProperty.Rotation:
                    tr.Rotation = v.X;
                    break;
                case AnimatedProperty.Alpha:
                    if (target.GetComponent<IAlphaTarget>() is { } alpha)
                    {
                        alpha.Alpha = v.X;
                    }

                    break;
            }
        }
    }
}
