using Kadrel.Engine.Core;
using Kadrel.Engine.Input;

namespace Kadrel.Engine.UI;

/// <summary>
/// Sends a press to the front-most element that takes pointer input, and a click when the release
/// lands on the same element. Handlers are looked up from the hit object towards the root, so a
/// popup and its dimming layer swallow presses meant for nothing on them.
/// </summary>
internal sealed class PointerDispatcher(LayoutPass layout)
{
    private SceneObject? pressed;

    public SceneObject? LastHit { get; private set; }

    public void Dispatch(InputState input)
    {
        if (input.PointerPressed)
        {
            var hit = HitTest(input);
            LastHit = hit;
            pressed = hit;
            if (hit is not null)
            {
                var e = new PointerEvent(input.PointerPosition);
                FindHandler<IPointerDownHandler>(hit)?.OnPointerDown(e);
            }
        }

        if (input.PointerReleased)
        {
            var down = pressed;
            pressed = null;
            if (down is null || down.IsDestroyed)
            {
                return;
            }

            var e = new PointerEvent(input.PointerPosition);
            FindHandler<IPointerUpHandler>(down)?.OnPointerUp(e);
            var hit = HitTest(input);
            if (hit is not null && ReferenceEquals(hit, down) && down.ActiveInHierarchy)
            {
                FindHandler<IPointerClickHandler>(down)?.OnPointerClick(e);
            }
        }
    }

    private SceneObject? HitTest(InputState input)
    {
        var entries = layout.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (!entry.Interactive || entry.Kind == DrawEntryKind.ClipEnd || !entry.Clip.Contains(input.PointerPosition))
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

            if (obj.Transform.Contains(input.PointerPosition))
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
