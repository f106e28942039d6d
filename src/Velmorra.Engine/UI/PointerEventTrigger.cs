using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>
/// Hands a widget's pointer press, drag and release to events bound in the scene (the on-screen
/// game buttons press and release virtual buttons this way). Not a control: canvas groups that
/// switch interaction off do not stop it; one that stops raycasts does.
/// </summary>
public sealed class PointerEventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public SceneEvent PointerDown { get; set; } = new();

    public SceneEvent PointerUp { get; set; } = new();

    public SceneEvent Drag { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke();

    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke();

    public void OnDrag(PointerEventData eventData) => Drag.Invoke();
}
