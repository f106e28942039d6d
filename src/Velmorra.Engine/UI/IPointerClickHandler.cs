namespace Velmorra.Engine.UI;

/// <summary>A press and release on the same widget.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
