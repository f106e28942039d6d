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

    private int _measuredFrame = -1;

    /// <summary>
    /// This frame's movement, measured now if the field has not yet stepped this frame: a
    /// controller that steps before the field still reads this frame's drag, not the last one's.
    /// </summary>
    public Vector2 CurrentTouchDist
    {
        get
        {
            Measure();
            return TouchDist;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        PointerId = eventData.PointerId;
        PointerOld = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Only the finger that pressed the field lets go of it.
        if (eventData.PointerId == PointerId)
        {
            Pressed = false;
        }
    }

    protected override void Update() => Measure();

    private void Measure()
    {
        var frame = Time.FrameCount;
        if (frame == _measuredFrame)
        {
            return;
        }

        _measuredFrame = frame;
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }

        var p = Position();
        TouchDist = p - PointerOld;
        PointerOld = p;
    }

    /// <summary>
    /// Where the pressing pointer is now. Touches are found by their finger id, never by their
    /// place in the list: with two thumbs down, the list shifts when the other one lifts.
    /// </summary>
    private Vector2 Position()
    {
        var pointers = Host.Pointers;
        if (PointerId < 0)
        {
            return pointers.MousePosition;
        }

        for (var i = 0; i < pointers.TouchCount; i++)
        {
            var touch = pointers.GetTouch(i);
            if (touch.FingerId == PointerId)
            {
                return touch.Position;
            }
        }

        // The finger is gone and its release has not been routed yet: it did not move.
        return PointerOld;
    }
}
