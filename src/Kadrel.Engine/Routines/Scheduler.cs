using Kadrel.Engine.Core;

namespace Kadrel.Engine.Routines;

/// <summary>A call waiting for its delay; cancelled with its owner.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, Action action, float delay)
    {
        Owner = owner;
        Action = action;
        TimeLeft = delay;
    }

    public Component Owner { get; }

    public bool IsCancelled { get; private set; }

    internal Action Action { get; }

    internal float TimeLeft { get; set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>Runs delayed calls by frame time; calls added during a tick wait for the next one.</summary>
public sealed class Scheduler
{
    /// <summary>Float frame times add up with rounding; a delay this close to over is over.</summary>
    internal const float TimeEpsilon = 1e-5f;

    private readonly List<ScheduledCall> calls = [];
    private readonly List<ScheduledCall> added = [];

    public int Count => calls.Count + added.Count;

    internal ScheduledCall Schedule(Component owner, Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new ScheduledCall(owner, action, delay);
        added.Add(call);
        return call;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in calls)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.Cancel();
            }
        }

        foreach (var c in added)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.Cancel();
            }
        }
    }

    internal void Tick(float deltaTime)
    {
        // Calls scheduled during this frame count their delay from the next frame on.
        foreach (var c in calls)
        {
            if (c.IsCancelled)
            {
                continue;
            }

            c.TimeLeft -= deltaTime;
            if (c.TimeLeft <= TimeEpsilon)
            {
                c.Cancel();
                c.Action();
            }
        }

        calls.RemoveAll(static c => c.IsCancelled);
        if (added.Count > 0)
        {
            calls.AddRange(added);
            added.Clear();
        }
    }
}
