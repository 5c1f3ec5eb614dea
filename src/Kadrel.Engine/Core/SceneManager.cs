using Kadrel.Engine.Diagnostics;

namespace Kadrel.Engine.Core;

/// <summary>Builds a scene's layout into an empty scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Progress of a scene loading in the background.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 1; reaches 1 on the frame the scene becomes active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Registers scenes by name and switches between them at the end of a frame. Leaving a scene
/// destroys its objects in reverse creation order; objects marked to outlive scene changes stay.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly GameEngine engine;
    private readonly List<SceneObject> deferredPersistent = [];
    private string? pendingScene;
    private SceneLoadOperation? pendingAsync;
    private int asyncFramesLeft;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>Raised after a switch with the scene left (null at the first load) and the new one.</summary>
    public event Action<Scene?, Scene>? SceneChanged;

    public Scene? ActiveScene
    {
        get;
        private set
        {
            field = value;
            engine.LayoutChanged();
        }
    }

    /// <summary>
    /// True while a scene is being torn down (a switch or the shutdown): what is destroyed then
    /// must open nothing new, since the new objects would go with it.
    /// </summary>
    public bool IsUnloading { get; private set; }

    /// <summary>Holds the objects that outlive scene changes.</summary>
    public Scene Persistent { get; }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        EnsureRegistered(name);
        pendingScene = name;
        pendingAsync = null;
    }

    /// <summary>Loads the scene over a few frames, then switches at the end of a frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        EnsureRegistered(name);
        pendingAsync = new SceneLoadOperation(name);
        asyncFramesLeft = engine.Settings.BackgroundLoadFrames;
        pendingScene = null;
        return pendingAsync;
    }

    /// <summary>
    /// Drops a background load that has not switched yet, leaving the active scene as it is; false
    /// when it has switched already or another load has taken its place.
    /// </summary>
    public bool CancelLoad(SceneLoadOperation operation)
    {
        if (operation is null || !ReferenceEquals(pendingAsync, operation))
        {
            return false;
        }

        pendingAsync = null;
        return true;
    }

    /// <summary>Moves a root object into the persistent scene so scene changes leave it alone.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (ReferenceEquals(root.Scene, Persistent))
        {
            return;
        }

        if (root.Engine is null && root.Scene is { IsLoaded: false })
        {
            deferredPersistent.Add(root);
            return;
        }

        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>Called by the engine at the end of every frame.</summary>
    internal void ApplyPending()
    {
        if (pendingAsync is { } op)
        {
            if (asyncFramesLeft > 0)
            {
                asyncFramesLeft--;
                var frames = engine.Settings.BackgroundLoadFrames;
                op.Progress = 0.9f * (frames - asyncFramesLeft) / frames;
                return;
            }

            pendingAsync = null;
            Switch(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }

        if (pendingScene is { } name)
        {
            pendingScene = null;
            Switch(name);
        }
    }

    /// <summary>Destroys every loaded scene at shutdown: the active one first, then the persistent one.</summary>
    internal void UnloadAll()
    {
        if (ActiveScene is { } active)
        {
            Unload(active);
            ActiveScene = null;
        }

        if (Persistent.RootObjects.Count > 0)
        {
            IsUnloading = true;
            try
            {
                engine.Lifecycle.DestroyTogether([.. Persistent.RootObjects]);
            }
            finally
            {
                IsUnloading = false;
            }
        }
    }

    private void Switch(string name)
    {
        var old = ActiveScene;
        if (old is not null)
        {
            Unload(old);
        }

        var scene = new Scene(name);
        builders[name](scene);
        scene.IsLoaded = true;
        ActiveScene = scene;
        Log.Info("scene", $"Loaded scene '{name}'.");

        engine.Lifecycle.BringLive(scene.RootObjects.ToArray());

        // Objects a layout marked to outlive scene changes wake in build order with the rest,
        // then move to the persistent scene.
        foreach (var root in deferredPersistent)
        {
            if (!root.IsDestroyed)
            {
                scene.RemoveRoot(root);
                Persistent.AddRoot(root);
            }
        }

        deferredPersistent.Clear();

        SceneChanged?.Invoke(old, scene);

        // The new scene starts before its first frame, so that frame's input finds it ready.
        engine.Lifecycle.RunPendingStarts();
    }

    private void Unload(Scene scene)
    {
        IsUnloading = true;
        try
        {
            // A destroy step that made a new root object anyway has it go with the scene too.
            while (scene.RootObjects.Count > 0)
            {
                var roots = scene.RootObjects.ToArray();
                engine.Lifecycle.DestroyTogether(roots);
                foreach (var root in roots)
                {
                    scene.RemoveRoot(root);
                }
            }
        }
        finally
        {
            IsUnloading = false;
        }

        scene.IsLoaded = false;
    }

    private void EnsureRegistered(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }
    }
}
