using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Input;

/// <summary>The look area: how far the finger that pressed it moved since the previous frame, in screen pixels.</summary>
public class FixedTouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.PointerId;
        PointerOld = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;

    protected override void Update()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }

        var pointers = Host.Pointers;

        // The pointer id indexes the current touches; a mouse (or an id past them) reads the mouse.
        var p = PointerId >= 0 && PointerId < pointers.TouchCount
            ? pointers.GetTouch(PointerId).Position
            : pointers.MousePosition;
        TouchDist = p - PointerOld;
        PointerOld = p;
    }
}
