namespace Velmorra.Engine.UI;

/// <summary>Each move of a pressed pointer, sent to the object that the press found, also outside its rectangle.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
