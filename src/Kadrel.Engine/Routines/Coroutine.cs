using System.Collections;
using Kadrel.Engine.Core;

namespace Kadrel.Engine.Routines;

/// <summary>A running waiting routine; stopped with its owner.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal float WaitLeft { get; set; }

    internal Func<bool>? WaitCondition { get; set; }

    internal bool WaitsForEndOfFrame { get; set; }
}

/// <summary>
/// Resumes routines once per frame. A routine runs to its first wait when started; routines
/// started during a frame join the list at the next tick, so the list never changes mid-loop.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> added = [];

    public int Count => running.Count + added.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        Step(co);
        if (!co.IsDone)
        {
            added.Add(co);
        }

        return co;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Stopping is the runner's operation, as starting is; it only needs the routine today.")]
    internal void Stop(Coroutine? co)
    {
        if (co is not null)
        {
            co.IsDone = true;
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running)
        {
            if (ReferenceEquals(co.Owner, owner))
            {
                co.IsDone = true;
            }
        }

        foreach (var co in added)
        {
            if (ReferenceEquals(co.Owner, owner))
            {
                co.IsDone = true;
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame, for time or for a condition.</summary>
    internal void Tick(float deltaTime)
    {
        // Routines started during this frame count their waits from the next frame on.
        foreach (var co in running)
        {
            if (co.IsDone || co.WaitsForEndOfFrame || !co.Owner.IsActiveAndEnabled)
            {
                continue;
            }

            if (co.WaitCondition is { } condition)
            {
                if (!condition())
                {
                    continue;
                }

                co.WaitCondition = null;
            }
            else if (co.WaitLeft > 0)
            {
                co.WaitLeft -= deltaTime;
                if (co.WaitLeft > Scheduler.TimeEpsilon)
                {
                    continue;
                }
            }

            Step(co);
        }

        running.RemoveAll(static c => c.IsDone);
        Merge();
    }

    /// <summary>Resumes routines that waited for the end of this frame.</summary>
    internal void EndOfFrame()
    {
        Merge();
        foreach (var co in running)
        {
            if (!co.IsDone && co.WaitsForEndOfFrame)
            {
                co.WaitsForEndOfFrame = false;
                Step(co);
            }
        }

        running.RemoveAll(static c => c.IsDone);
    }

    private void Merge()
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    // Apart from Step: a lambda there would have every resume of every routine pay for its closure.
    private static Func<bool> DoneOf(Coroutine other) => () => other.IsDone;

    private static void Step(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0)
            {
                co.IsDone = true;
                return;
            }

            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    co.WaitLeft = 0;
                    return;
                case WaitForSeconds w:
                    co.WaitLeft = w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.WaitsForEndOfFrame = true;
                    return;
                case WaitUntil u:
                    co.WaitCondition = u.Condition;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    co.WaitCondition = DoneOf(other);
                    return;
                default:
                    co.WaitLeft = 0;
                    return;
            }
        }
    }
}
