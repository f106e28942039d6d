using System.Numerics;
using Velmorra.Engine.Input;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Input;

/// <summary>
/// The on-screen walking stick on its border image: the finger's offset from the border's pivot,
/// in border widths and heights, capped at length 1, drives the "Horizontal" and "Vertical" axes
/// and places the knob (the first child's image) halfway out.
/// </summary>
public class JoystickControll : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Image? joystickBorder;
    public Image? joystickCircle;
    public Vector2 inputVector;
    public VirtualAxis? m_HorizontalVirtualAxis;
    public VirtualAxis? m_VerticalVirtualAxis;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    /// <summary>New axes each time the stick is enabled, vertical first.</summary>
    public void CreateVirtualAxes()
    {
        m_VerticalVirtualAxis = new VirtualAxis(verticalAxisName);
        Input.RegisterAxis(m_VerticalVirtualAxis);
        m_HorizontalVirtualAxis = new VirtualAxis(horizontalAxisName);
        Input.RegisterAxis(m_HorizontalVirtualAxis);
    }

    public void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        FindImages();
        var border = joystickBorder?.RectTransform;
        if (RectTransform.ScreenPointToLocalPointInRectangle(border, eventData.Position, eventData.PressEventCamera, out var pos))
        {
            var size = border!.Size;

            // A collapsed border would turn the value into NaN; keep the last value instead.
            if (size.X > 0f && size.Y > 0f)
            {
                pos.X /= size.X;
                pos.Y /= size.Y;
                inputVector = pos;
                if (inputVector.Length() > 1f)
                {
                    inputVector = Vector2.Normalize(inputVector);
                }

                if (joystickCircle != null)
                {
                    joystickCircle.RectTransform.AnchoredPosition =
                        new Vector2(inputVector.X * size.X * 0.5f, inputVector.Y * size.Y * 0.5f);
                }
            }
        }

        UpdateAxis(inputVector);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        inputVector = Vector2.Zero;
        UpdateAxis(Vector2.Zero);
        FindImages();
        if (joystickCircle != null)
        {
            joystickCircle.RectTransform.AnchoredPosition = Vector2.Zero;
        }
    }

    public void UpdateAxis(Vector2 axis)
    {
        m_HorizontalVirtualAxis?.Update(axis.X);
        m_VerticalVirtualAxis?.Update(axis.Y);
    }

    protected override void OnEnable() => CreateVirtualAxes();

    protected override void Start() => FindImagesNow();

    protected override void OnDisable()
    {
        // Only our own axes: another stick may have registered the names since.
        Input.UnregisterAxis(horizontalAxisName, m_HorizontalVirtualAxis);
        Input.UnregisterAxis(verticalAxisName, m_VerticalVirtualAxis);
    }

    /// <summary>A press in the very frame the stick appeared comes before its start step.</summary>
    private void FindImages()
    {
        if (joystickBorder == null)
        {
            FindImagesNow();
        }
    }

    private void FindImagesNow()
    {
        joystickBorder = GetComponent<Image>();
        joystickCircle = Transform.ChildCount > 0 ? Transform.Children[0].GameObject.GetComponent<Image>() : null;
    }
}
