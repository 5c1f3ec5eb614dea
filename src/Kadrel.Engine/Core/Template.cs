namespace Kadrel.Engine.Core;

/// <summary>
/// A factory for a fresh object tree, the way a prefab is. A template belongs to no scene: the
/// trees it builds are dormant until GameEngine.Instantiate places them in one.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new dormant tree; the engine brings it live when it is instantiated.</summary>
    public SceneObject Build()
    {
        var root = build();
        root.Name = Name;
        return root;
    }
}
