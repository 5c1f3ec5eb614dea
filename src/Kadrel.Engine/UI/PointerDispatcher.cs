using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Input;

namespace Kadrel.Engine.UI;

/// <summary>
/// Sends a press to the front-most element that takes pointer input, and a click when the release
/// lands on the same element. Handlers are looked up from the hit object towards the root, so a
/// popup and its dimming layer swallow presses meant for nothing on them. A point off the canvas
/// (the bars beside or below it in a window of another shape) hits nothing: what lies there has
/// slid out of view, such as menus put away behind a popup, and no dimming layer covers it.
/// </summary>
internal sealed class PointerDispatcher(LayoutPass layout, Vector2 canvasSize)
{
    private SceneObject? pressed;

    public SceneObject? LastHit { get; private set; }

    /// <summary>Sends every press and release of the frame, in order.</summary>
    public void Dispatch(InputState input)
    {
        foreach (var edge in input.PointerEdges)
        {
            if (edge.Down)
            {
                Press(edge.Position);
            }
            else
            {
                Release(edge.Position);
            }
        }
    }

    private void Press(Vector2 position)
    {
        var hit = HitTest(position);
        LastHit = hit;
        pressed = hit;
        if (hit is not null)
        {
            FindHandler<IPointerDownHandler>(hit)?.OnPointerDown(new PointerEvent(position));
        }
    }

    private void Release(Vector2 position)
    {
        var down = pressed;
        pressed = null;
        if (down is null || down.IsDestroyed)
        {
            return;
        }

        var e = new PointerEvent(position);
        FindHandler<IPointerUpHandler>(down)?.OnPointerUp(e);
        var hit = HitTest(position);
        if (hit is not null && ReferenceEquals(hit, down) && down.ActiveInHierarchy)
        {
            FindHandler<IPointerClickHandler>(down)?.OnPointerClick(e);
        }
    }

    private SceneObject? HitTest(Vector2 position)
    {
        if (position.X < 0 || position.Y < 0 || position.X > canvasSize.X || position.Y > canvasSize.Y)
        {
            return null;
        }

        var entries = layout.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (!entry.Interactive || entry.Kind == DrawEntryKind.ClipEnd || !entry.Clip.Contains(position))
            {
                continue;
            }

            var obj = entry.Object;
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            var graphic = obj.GetComponent<Graphic>();
            if (graphic is null || !graphic.RaycastTarget || !graphic.Enabled)
            {
                continue;
            }

            if (obj.Transform.Contains(position))
            {
                return obj;
            }
        }

        return null;
    }

    private static T? FindHandler<T>(SceneObject obj)
        where T : class
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            for (var iC = 0; iC < o.Components.Count; iC++)
            {
                var c = o.Components[iC];
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }
}
