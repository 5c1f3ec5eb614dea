using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>
/// Reports presses on its object as they happen (not on release), as a play area that fires on
/// touch does. Needs a raycast-target graphic on the object, which may be fully transparent.
/// </summary>
public sealed class PointerArea : Component, IPointerDownHandler
{
    public event Action<PointerEvent>? Pressed;

    public void OnPointerDown(PointerEvent e) => Pressed?.Invoke(e);
}
