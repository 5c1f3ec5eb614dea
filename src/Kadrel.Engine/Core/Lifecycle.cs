namespace Kadrel.Engine.Core;

/// <summary>
/// Runs the component lifecycle: wakes components in creation order, starts them before their
/// first frame, updates them in creation order, and destroys them at the end of the frame.
/// Lists are only changed at fixed points, never while they are iterated.
/// </summary>
internal sealed class Lifecycle(GameEngine engine)
{
    private readonly List<Component?> live = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> teardownScratch = [];
    private long nextCreationIndex;
    private int nullSlots;

    public int LiveCount => live.Count - nullSlots;

    /// <summary>Brings a dormant tree live: every component is created before any wakes.</summary>
    public void BringLive(SceneObject root) => BringLive([root]);

    /// <summary>Brings several dormant trees live together, as a scene's roots are.</summary>
    public void BringLive(IReadOnlyList<SceneObject> roots)
    {
        var first = live.Count;
        foreach (var root in roots)
        {
            Collect(root);
        }

        var end = live.Count;
        for (var i = first; i < end; i++)
        {
            var c = live[i]!;
            if (c.SceneObject.ActiveInHierarchy)
            {
                Wake(c);
            }
        }
    }

    /// <summary>A component added to an object that is already live.</summary>
    public void Register(Component component)
    {
        component.EngineRef = engine;
        component.CreationIndex = nextCreationIndex++;
        live.Add(component);
        if (component.SceneObject.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    public void RefreshHierarchy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        for (var iC = 0; iC < obj.Components.Count; iC++)
        {
            var c = obj.Components[iC];
            RefreshEnabled(c);
        }

        for (var iChild = 0; iChild < obj.Children.Count; iChild++)
        {
            var child = obj.Children[iChild];
            RefreshHierarchy(child);
        }
    }

    public void RefreshEnabled(Component c)
    {
        if (c.State == LifecycleState.Destroyed || c.EngineRef is null)
        {
            return;
        }

        if (c.State == LifecycleState.Created)
        {
            if (c.SceneObject.ActiveInHierarchy)
            {
                Wake(c);
            }

            return;
        }

        var shouldRun = c.IsActiveAndEnabled;
        if (shouldRun && !c.IsEnabledLive)
        {
            c.IsEnabledLive = true;
            c.OnEnable();
            if (c.State == LifecycleState.Awake)
            {
                pendingStart.Add(c);
            }
        }
        else if (!shouldRun && c.IsEnabledLive)
        {
            c.IsEnabledLive = false;
            c.OnDisable();
        }
    }

    /// <summary>Starts every component that became live since the last frame, in creation order.</summary>
    public void RunPendingStarts()
    {
        // Components created inside a Start are started in the same pass, so they are
        // ready before the frame's updates.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.State == LifecycleState.Awake && c.IsActiveAndEnabled)
            {
                c.State = LifecycleState.Started;
                c.Start();
            }
        }

        pendingStart.Clear();
    }

    public void UpdateAll()
    {
        // Components added during the loop wait for the next frame (they need their Start first).
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (c is not null && c.State == LifecycleState.Started && c.IsEnabledLive)
            {
                c.Update();
            }
        }
    }

    public void BroadcastPause(bool pause)
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (c is not null && c.State >= LifecycleState.Awake && c.State != LifecycleState.Destroyed)
            {
                c.OnApplicationPause(pause);
            }
        }
    }

    public void BroadcastQuit()
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (c is not null && c.State >= LifecycleState.Awake && c.State != LifecycleState.Destroyed)
            {
                c.OnApplicationQuit();
            }
        }
    }

    public void QueueDestroy(SceneObject obj)
    {
        if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
        }
    }

    /// <summary>Destroys the queued objects; each tree's components go in reverse creation order.</summary>
    public void FlushDestroyed()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
        Compact();
    }

    /// <summary>Destroys a tree at once: used by the queue and by scene unloading.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        teardownScratch.Clear();
        CollectComponents(obj, teardownScratch);
        teardownScratch.Sort(static (a, b) => b.CreationIndex.CompareTo(a.CreationIndex));
        foreach (var c in teardownScratch)
        {
            Teardown(c);
        }

        MarkDestroyed(obj);
        if (obj.Parent is { } parent)
        {
            parent.DetachChild(obj);
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }

        teardownScratch.Clear();
    }

    /// <summary>
    /// Destroys several trees together, all their components in reverse creation order. What a
    /// destroy step adds to the trees meanwhile goes with them, so no component outlives them.
    /// </summary>
    public void DestroyTogether(IReadOnlyList<SceneObject> roots)
    {
        bool tornDown;
        do
        {
            teardownScratch.Clear();
            foreach (var root in roots)
            {
                CollectComponents(root, teardownScratch);
            }

            teardownScratch.RemoveAll(static c => c.State == LifecycleState.Destroyed);
            teardownScratch.Sort(static (a, b) => b.CreationIndex.CompareTo(a.CreationIndex));
            tornDown = teardownScratch.Count > 0;
            foreach (var c in teardownScratch)
            {
                Teardown(c);
            }
        }
        while (tornDown);

        teardownScratch.Clear();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            MarkDestroyed(roots[i]);
        }

        Compact();
    }

    private void Teardown(Component c)
    {
        if (c.State == LifecycleState.Destroyed)
        {
            return;
        }

        var wasAwake = c.State != LifecycleState.Created;
        if (c.IsEnabledLive)
        {
            c.IsEnabledLive = false;
            c.OnDisable();
        }

        engine.Routines.StopAll(c);
        engine.Scheduler.CancelAll(c);
        c.State = LifecycleState.Destroyed;
        engine.LayoutChanged();
        if (wasAwake)
        {
            c.OnDestroy();
        }

        var index = live.IndexOf(c);
        if (index >= 0)
        {
            live[index] = null;
            nullSlots++;
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        engine.Tweens.KillFor(obj);
        for (var iChild = 0; iChild < obj.Children.Count; iChild++)
        {
            var child = obj.Children[iChild];
            MarkDestroyed(child);
        }
    }

    private void Compact()
    {
        if (nullSlots == 0)
        {
            return;
        }

        live.RemoveAll(static c => c is null);
        nullSlots = 0;
    }

    private void Collect(SceneObject obj)
    {
        obj.Engine = engine;
        engine.LayoutChanged();
        for (var iC = 0; iC < obj.Components.Count; iC++)
        {
            var c = obj.Components[iC];
            if (c.EngineRef is null)
            {
                c.EngineRef = engine;
                c.CreationIndex = nextCreationIndex++;
                live.Add(c);
            }
        }

        for (var iChild = 0; iChild < obj.Children.Count; iChild++)
        {
            var child = obj.Children[iChild];
            Collect(child);
        }
    }

    private static void CollectComponents(SceneObject obj, List<Component> into)
    {
        for (var iC = 0; iC < obj.Components.Count; iC++)
        {
            var c = obj.Components[iC];
            into.Add(c);
        }

        for (var iChild = 0; iChild < obj.Children.Count; iChild++)
        {
            var child = obj.Children[iChild];
            CollectComponents(child, into);
        }
    }

    private void Wake(Component c)
    {
        if (c.State != LifecycleState.Created)
        {
            return;
        }

        c.State = LifecycleState.Awake;
        c.Awake();
        if (c.State == LifecycleState.Destroyed)
        {
            return;
        }

        if (c.IsActiveAndEnabled && !c.IsEnabledLive)
        {
            c.IsEnabledLive = true;
            c.OnEnable();
            pendingStart.Add(c);
        }
    }
}
