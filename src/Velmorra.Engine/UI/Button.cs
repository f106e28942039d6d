using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>A press-and-release control. Its click event holds the scene's bindings and listeners added at run time.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public SceneEvent OnClick { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => BeginPress(eventData);

    public void OnPointerUp(PointerEventData eventData) => EndPress(eventData);

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>What a click does: the listeners run if the button is interactable (automation calls this too).</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
