namespace Kadrel.Engine.Core;

/// <summary>A named set of root objects, built by code and loaded as a whole.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    public Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public bool IsLoaded { get; internal set; }

    /// <summary>Creates a root object of this scene.</summary>
    public SceneObject CreateRoot(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name) { SortOrder = sortOrder };
        AddRoot(obj);
        return obj;
    }

    public void AddRoot(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetParent(null);
        obj.SetSceneRecursive(this);
        roots.Add(obj);
        obj.LayoutChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        roots.Remove(obj);
        obj.LayoutChanged();
    }

    public override string ToString() => Name;
}
