namespace Velmorra.Engine.UI;

/// <summary>A component that takes the press of a pointer on its widget (or a child widget).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
