using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>
/// Resolves every active object's rectangle top-down and records the draw order (back to front)
/// with each object's accumulated opacity and whether it may take pointer input. Drawing and
/// pointer hit testing both read this list; it is rebuilt in place, without allocating, and only
/// when something it reads has changed since: a frame where nothing moved, showed, hid or faded
/// keeps the last list and every rectangle as they are.
/// </summary>
public sealed class LayoutPass
{
    private readonly SceneManager scenes;
    private readonly List<SceneObject> roots = [];
    private bool stale = true;

    internal LayoutPass(SceneManager scenes) => this.scenes = scenes;

    // Room for the busiest screen from the start: a list that doubles mid-game (a rank-up panel
    // over the hints and a popup) is an allocation of a frame in steady play.
    internal List<DrawEntry> Entries { get; } = new(1024);

    /// <summary>How many times the objects were laid out, for tests.</summary>
    internal long Passes { get; private set; }

    /// <summary>Something the pass reads changed: the next run lays everything out again.</summary>
    internal void Invalidate() => stale = true;

    internal void Run()
    {
        if (!stale)
        {
            return;
        }

        // Cleared first: laying out changes nothing that is read, so the list is fresh until the next change.
        stale = false;
        Passes++;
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
            Visit(root, null, 1f, true, NoClip);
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

    private static readonly ClipRect NoClip = new(new System.Numerics.Vector2(-1e9f), new System.Numerics.Vector2(2e9f));

    private void Visit(SceneObject obj, RectTransform? parent, float alpha, bool interactive, ClipRect clip)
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

        var mask = obj.GetComponent<RectMask>();
        var clips = mask is not null && mask.Enabled;
        if (clips)
        {
            var t = obj.Transform;
            var topLeft = System.Numerics.Vector2.Transform(t.LocalMin, t.World);
            var size = t.Size * t.WorldScale;
            clip = clip.Intersect(new ClipRect(topLeft, size));
        }

        Entries.Add(new DrawEntry(obj, alpha, interactive, clip, clips ? DrawEntryKind.ClipBegin : DrawEntryKind.Normal));
        for (var iChild = 0; iChild < obj.Children.Count; iChild++)
        {
            var child = obj.Children[iChild];
            Visit(child, obj.Transform, alpha, interactive, clip);
        }

        if (clips)
        {
            Entries.Add(new DrawEntry(obj, alpha, false, clip, DrawEntryKind.ClipEnd));
        }
    }
}

internal enum DrawEntryKind
{
    Normal,
    ClipBegin,
    ClipEnd,
}

internal readonly record struct DrawEntry(SceneObject Object, float Alpha, bool Interactive, ClipRect Clip, DrawEntryKind Kind);

/// <summary>An axis-aligned canvas rectangle that limits drawing and hits.</summary>
internal readonly record struct ClipRect(System.Numerics.Vector2 TopLeft, System.Numerics.Vector2 Size)
{
    public bool Contains(System.Numerics.Vector2 p) =>
        p.X >= TopLeft.X && p.Y >= TopLeft.Y && p.X <= TopLeft.X + Size.X && p.Y <= TopLeft.Y + Size.Y;

    public ClipRect Intersect(ClipRect other)
    {
        var min = System.Numerics.Vector2.Max(TopLeft, other.TopLeft);
        var max = System.Numerics.Vector2.Min(TopLeft + Size, other.TopLeft + other.Size);
        return new ClipRect(min, System.Numerics.Vector2.Max(max - min, System.Numerics.Vector2.Zero));
    }
}
