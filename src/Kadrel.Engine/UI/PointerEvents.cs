using System.Numerics;

namespace Kadrel.Engine.UI;

/// <summary>A pointer press or click on an interface element, in canvas coordinates.</summary>
public readonly record struct PointerEvent(Vector2 Position);

/// <summary>Receives the press that lands on its object (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives a press and release on the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Receives the release of a press that started on its object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
