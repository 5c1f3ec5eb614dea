using System.Numerics;
using Kadrel.Engine.Core;

namespace Kadrel.Engine.UI;

/// <summary>A clickable element: needs a raycast-target graphic on its object to be hit.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private Vector2 restScale = Vector2.One;
    private bool pressedDown;

    public ClickEvent OnClick { get; } = new();

    /// <summary>The press that may become a click, before it is known whether it will.</summary>
    public ClickEvent OnPress { get; } = new();

    /// <summary>A click that landed while the button was not interactable, for a screen that explains why.</summary>
    public ClickEvent OnRefusedClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Shrinks slightly while held, so a press is felt.</summary>
    public bool PressFeedback { get; set; } = true;

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable)
        {
            OnClick.Invoke();
        }
        else
        {
            OnRefusedClick.Invoke();
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable)
        {
            return;
        }

        OnPress.Invoke();
        if (!PressFeedback)
        {
            return;
        }

        pressedDown = true;
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * 0.94f;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    /// <summary>Clicks the button from code, as scripted input and tests do: a press, then the click.</summary>
    public void Click()
    {
        if (Interactable)
        {
            OnPress.Invoke();
        }

        OnPointerClick(new PointerEvent(Transform.WorldCenter));
    }

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        if (pressedDown)
        {
            pressedDown = false;
            Transform.LocalScale = restScale;
        }
    }
}
