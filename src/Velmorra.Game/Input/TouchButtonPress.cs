using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Input;

/// <summary>
/// How a finger works an on-screen game button. The buttons sit in the right thumb's look area,
/// so a press is only a tap once the finger lifts over the button without having wandered: then
/// the virtual button goes down and up. A finger that wanders off the button past a thumb's
/// wobble was looking, not pressing, and the look field under the button takes it from there.
/// </summary>
public sealed class TouchButtonPress : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>How far a press may wobble and still be a tap, as a part of the screen's shorter side.</summary>
    public const float TapSlop = 0.03f;

    private ButtonControll? _button;
    private FixedTouchField? _look;
    private int _pointer;
    private bool _armed;

    /// <summary>The look field took the press over from this button (the finger is looking).</summary>
    public bool HandedOver => _look != null;

    public void OnPointerDown(PointerEventData eventData)
    {
        ReleaseLook();
        _pointer = eventData.PointerId;
        _armed = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_armed || eventData.PointerId != _pointer || !Wandered(eventData))
        {
            return;
        }

        _armed = false;
        _look = FieldUnder(eventData);
        _look?.OnPointerDown(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }

        if (_armed && !Wandered(eventData))
        {
            _button ??= GetComponent<ButtonControll>();
            _button?.SetDownState();
            _button?.SetUpState();
        }

        _armed = false;
        if (_look != null)
        {
            _look.OnPointerUp(eventData);
            _look = null;
        }
    }

    // A button hidden mid-look (the drop button once the hand is empty) must not leave the view turning.
    protected override void OnDisable()
    {
        _armed = false;
        ReleaseLook();
    }

    private void ReleaseLook()
    {
        if (_look != null)
        {
            _look.Pressed = false;
            _look = null;
        }
    }

    private bool Wandered(PointerEventData e)
    {
        var screen = Host.Pointers.ScreenSize;
        var slop = TapSlop * MathF.Min(screen.X, screen.Y);
        return (e.Position - e.PressPosition).LengthSquared() > slop * slop;
    }

    /// <summary>The look field the press would have landed on had the button not been there.</summary>
    private FixedTouchField? FieldUnder(PointerEventData e)
    {
        var hits = new List<Graphic>();
        UiEventSystem.For(Host).RaycastAll(e.PressPosition, hits);
        foreach (var g in hits)
        {
            if (g.GetComponentInParent<FixedTouchField>() is { IsActiveAndEnabled: true } field)
            {
                return field;
            }
        }

        return null;
    }
}
