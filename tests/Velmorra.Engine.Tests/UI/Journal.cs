/*
 * Turns pointer callbacks into text so that a test can compare who received which event and in
 * what order. Setting one list as Lines on several objects merges their events into a single
 * sequence.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Engine.Tests.UI;

/// <summary>Writes each pointer event it takes as "name:kind" (with the position for drags).</summary>
public sealed class Journal : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
    public List<string> Lines { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Lines.Add($"{GameObject.Name}:down{eventData.PointerId}");

    public void OnPointerUp(PointerEventData eventData) => Lines.Add($"{GameObject.Name}:up{eventData.PointerId}");

    /// <summary>
    /// Whole coordinates print without decimals, as in drag(840,370); a fraction would use the
    /// current culture's decimal sign.
    /// </summary>
    public void OnDrag(PointerEventData eventData) =>
        Lines.Add($"{GameObject.Name}:drag({eventData.Position.X},{eventData.Position.Y}) d({eventData.Delta.X},{eventData.Delta.Y})");

    public void OnPointerClick(PointerEventData eventData) => Lines.Add($"{GameObject.Name}:click");
}
