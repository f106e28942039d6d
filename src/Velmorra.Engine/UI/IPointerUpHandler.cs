namespace Velmorra.Engine.UI;

/// <summary>Called on the object that took the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
