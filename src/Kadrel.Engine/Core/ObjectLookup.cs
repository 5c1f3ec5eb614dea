namespace Kadrel.Engine.Core;

/// <summary>
/// Finds objects in the loaded scenes, the active scene before the persistent one: by name (the
/// first active object of that name, roots first) or by a path of names from a root object, such
/// as "BottomUI/LeftMenu/UpgradesButton". Scripts, tools and tests all find objects this way.
/// </summary>
internal static class ObjectLookup
{
    /// <summary>The first active object named <paramref name="name"/>, looking at every root before going deeper.</summary>
    public static SceneObject? Find(SceneManager scenes, string name) =>
        FindIn(scenes.ActiveScene, name) ?? FindIn(scenes.Persistent, name);

    /// <summary>
    /// The object at <paramref name="path"/>, active or not: the first part names a root object,
    /// the rest its descendants; several roots of that name are tried in order. A bare name that
    /// is no root's is looked for as <see cref="Find"/> does.
    /// </summary>
    public static SceneObject? FindPath(SceneManager scenes, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? string.Empty : path[(slash + 1)..];
        var found = FromRoots(scenes.ActiveScene, rootName, rest) ?? FromRoots(scenes.Persistent, rootName, rest);
        return found ?? (slash < 0 ? Find(scenes, path) : null);
    }

    /// <summary>What a click by name or path reaches: the first active object of a bare name, else the object at the path when it is active.</summary>
    public static SceneObject? FindActive(SceneManager scenes, string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (!nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            return Find(scenes, nameOrPath);
        }

        return FindPath(scenes, nameOrPath) is { ActiveInHierarchy: true } found ? found : null;
    }

    private static SceneObject? FromRoots(Scene? scene, string rootName, string rest)
    {
        if (scene is null)
        {
            return null;
        }

        for (var iRoot = 0; iRoot < scene.RootObjects.Count; iRoot++)
        {
            var root = scene.RootObjects[iRoot];
            if (root.Name != rootName || root.IsDestroyed)
            {
                continue;
            }

            var found = rest.Length == 0 ? root : root.FindChild(rest);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindIn(Scene? scene, string name)
    {
        if (scene is null)
        {
            return null;
        }

        for (var iRoot = 0; iRoot < scene.RootObjects.Count; iRoot++)
        {
            var root = scene.RootObjects[iRoot];
            if (root.Name == name && root.ActiveInHierarchy)
            {
                return root;
            }
        }

        for (var iRoot = 0; iRoot < scene.RootObjects.Count; iRoot++)
        {
            var root = scene.RootObjects[iRoot];
            if (!root.ActiveInHierarchy)
            {
                continue;
            }

            var found = FindActiveBelow(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActiveBelow(SceneObject obj, string name)
    {
        for (var iChild = 0; iChild < obj.Children.Count; iChild++)
        {
            var child = obj.Children[iChild];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            if (child.Name == name)
            {
                return child;
            }

            var deeper = FindActiveBelow(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }
}
