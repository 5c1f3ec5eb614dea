namespace Kadrel.Engine.Core;

/// <summary>
/// A node of a scene: a name, an active flag, a parent, ordered children, a rectangle and
/// components. Objects built by a scene or template stay dormant until the engine brings them
/// live, so every field a layout wires is set before any Awake runs.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new RectTransform(this);
    }

    public string Name { get; set; }

    public RectTransform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object belongs to; null for a template's tree and while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>
    /// Its own motion is decoration the player does not follow (a pulsing hint, a slowly turning
    /// shine): while the player is idle, frames that only move it may be shown at half rate.
    /// </summary>
    public bool Ambient { get; set; }

    /// <summary>Drawing order among root objects of all scenes: higher draws later, on top.</summary>
    public int SortOrder
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                LayoutChanged();
            }
        }
    }

    public bool IsDestroyed
    {
        get;
        internal set
        {
            field = value;
            LayoutChanged();
        }
    }

    /// <summary>Set once the object has been brought live in an engine.</summary>
    internal GameEngine? Engine { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Shows or hides the object; live components get OnEnable/OnDisable (and Awake first time).</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        LayoutChanged();
        Engine?.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Adds a component. On a live object it wakes at once, as if instantiated.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.SceneObject = this;
        components.Add(component);
        LayoutChanged();
        Engine?.Lifecycle.Register(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.State != LifecycleState.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Finds a component of the type on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds a child at the end of the child list (drawn on top of its siblings).</summary>
    public SceneObject AddChild(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a child object with the given name.</summary>
    public SceneObject CreateChild(string name) => AddChild(new SceneObject(name));

    public void SetParent(SceneObject? newParent)
    {
        if (ReferenceEquals(Parent, newParent))
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
        LayoutChanged();
        newParent?.LayoutChanged();
        if (newParent?.Scene is { } scene)
        {
            SetSceneRecursive(scene);
        }

        if (wasActive != ActiveInHierarchy)
        {
            Engine?.Lifecycle.RefreshHierarchy(this);
        }
    }

    /// <summary>Moves the object to the end of its parent's children, so it draws in front.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } p)
        {
            p.children.Remove(this);
            p.children.Add(this);
            LayoutChanged();
        }
    }

    /// <summary>Finds a descendant by a path of child names, such as "BottomUI/RightMenu/AdButton".</summary>
    public SceneObject? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan()[range];
            if (part.IsEmpty)
            {
                continue;
            }

            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (!child.IsDestroyed && part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Finds the first descendant (depth first, this object excluded) with the name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindDescendant(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void DetachChild(SceneObject child)
    {
        children.Remove(child);
        LayoutChanged();
    }

    /// <summary>
    /// Something the layout reads changed here: the next pass runs. An object not brought live
    /// yet tells the engine of its thread, as it may already hang under a live parent.
    /// </summary>
    internal void LayoutChanged() => (Engine ?? GameEngine.Current)?.LayoutChanged();

    /// <summary>Its rectangle, turn or opacity changed: the next pass runs, and unless it is <see cref="Ambient"/> the player is taken to follow the motion.</summary>
    internal void Moved() => (Engine ?? GameEngine.Current)?.LayoutChanged(followedMotion: !Ambient);

    public override string ToString() => Path;
}
