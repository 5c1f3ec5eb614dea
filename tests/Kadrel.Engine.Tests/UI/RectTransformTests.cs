/*
 * Checks the layout arithmetic of RectTransform on small trees of objects, without an engine or a
 * scene. Each test places objects, calls Resolve to compute the tree from the root down, and
 * compares positions in canvas coordinates. After a transform changes, Resolve has to run again
 * before the results are read.
 */
using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Engine.Tests.UI;

public class RectTransformTests
{
    [Fact]
    public void Anchors_stretch_insets_and_parent_scale_resolve_to_canvas_rectangles()
    {
        var root = new SceneObject("Root");
        root.Transform.Place(new Vector2(0, 0), new Vector2(100, 200), new Vector2(400, 300), Vector2.Zero);
        var stretched = root.CreateChild("Stretched");
        stretched.Transform.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        var corner = root.CreateChild("Corner");
        corner.Transform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50));

        Resolve(root);
        // The root is 400 by 300, so the insets leave 400 - 10 - 30 = 360 by 300 - 20 - 40 = 240,
        // starting at (100 + 10, 200 + 20).
        Assert.Equal(new Vector2(360, 240), stretched.Transform.Size);
        Assert.Equal(new Vector2(110, 220), TopLeft(stretched));
        Assert.Equal(new Vector2(490, 490), corner.Transform.WorldPosition); // pivot at its bottom-right

        root.Transform.LocalScale = new Vector2(2, 2);
        Resolve(root);
        Assert.Equal(new Vector2(120, 240), TopLeft(stretched)); // scaled about the root's top-left pivot
        // At double scale the corner covers x 780 to 880 and y 680 to 780, so (850, 750) is inside
        // and (700, 700) is left of it.
        Assert.True(corner.Transform.Contains(new Vector2(850, 750)));
        Assert.False(corner.Transform.Contains(new Vector2(700, 700)));
    }

    [Fact]
    public void Setting_a_world_position_places_the_pivot_there_under_a_moved_parent()
    {
        var root = new SceneObject("Root");
        root.Transform.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(200, 200), Vector2.Zero);
        var child = root.CreateChild("C");
        Resolve(root);
        child.Transform.SetWorldPosition(new Vector2(540, 960));
        // Resolving again shows that the position was stored in the child's own placement and
        // survives a recompute.
        Resolve(root);
        Assert.Equal(new Vector2(540, 960), child.Transform.WorldPosition);
    }

    /// <summary>
    /// A parent is recomputed before its children because each child is resolved against its
    /// parent's result.
    /// </summary>
    private static void Resolve(SceneObject obj, RectTransform? parent = null)
    {
        obj.Transform.Recompute(parent);
        foreach (var c in obj.Children)
        {
            Resolve(c, obj.Transform);
        }
    }

    private static Vector2 TopLeft(SceneObject o) => Vector2.Transform(o.Transform.LocalMin, o.Transform.World);
}
