using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>
/// Resolves every active object's rectangle top-down and records the draw order (back to front)
/// with each object's accumulated opacity and whether it may take pointer input. Drawing and
/// pointer hit testing both read this list; it is rebuilt in place, without allocating.
/// </summary>
public sealed class LayoutPass
{
    private readonly SceneManager scenes;
    private readonly List<SceneObject> roots = [];

    internal LayoutPass(SceneManager scenes) => this.scenes = scenes;

    internal List<DrawEntry> Entries { get; } = [];

    internal void Run()
    {
        Entries.Clear();
        roots.Clear();
        AddRoots(scenes.ActiveScene);
        AddRoots(scenes.Persistent);

        // Stable insertion sort by sort order: few roots, and no allocation.
        for (var i = 1; i < roots.Count; i++)
        {
            var item = roots[i];
            var j = i - 1;
            while (j >= 0 && roots[j].SortOrder > item.SortOrder)
            {
                roots[j + 1] = roots[j];
                j--;
            }

            roots[j + 1] = item;
        }

        foreach (var root in roots)
        {
            Visit(root, null, 1f, true);
        }
    }

    private void AddRoots(Scene? scene)
    {
        if (scene is null)
        {
            return;
        }

        for (var iRoot = 0; iRoot < scene.RootObjects.Count; iRoot++)
        {
            var root = scene.RootObjects[iRoot];
            roots.Add(root);
        }
    }

    private void Visit(SceneObject obj, RectTransform? parent, float alpha, bool interactive)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        obj.Transform.Recompute(parent);
        if (obj.GetComponent<CanvasGroup>() is { } group && group.Enabled)
        {
            alpha *= group.Alpha;
            interactive &= group.BlocksRaycasts && group.Interactable;
        }

        Entries.Add(new DrawEntry(obj, alpha, interactive));
        for (var iChild = 0; iChild < obj.Children.Count; iChild++)
        {
            var child = obj.Children[iChild];
            Visit(child, obj.Transform, alpha, interactive);
        }
    }
}

internal readonly record struct DrawEntry(SceneObject Object, float Alpha, bool Interactive);
