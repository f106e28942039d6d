using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>A control that can be switched off and that colours its graphic by state (normal, pressed, disabled).</summary>
public abstract class Selectable : Behaviour
{
    private Graphic? _targetGraphic;
    private int _pressPointer;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the graphic on the same object unless the scene names another.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && ReferenceEquals(_targetGraphic.TintSource, this))
            {
                _targetGraphic.TintSource = null;
            }

            _targetGraphic = value;
            if (value != null && IsActiveAndEnabled)
            {
                value.TintSource = this;
            }
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            UiHierarchy.Groups(GameObject, out _, out var groups, out _);
            return groups;
        }
    }

    /// <summary>A pointer pressed it and has not been released yet.</summary>
    public bool IsPressed { get; private set; }

    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    protected internal override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        if (_targetGraphic != null)
        {
            _targetGraphic.TintSource = this;
        }
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (_targetGraphic != null && ReferenceEquals(_targetGraphic.TintSource, this))
        {
            _targetGraphic.TintSource = null;
        }
    }

    protected void BeginPress(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsPressed = true;
            _pressPointer = eventData.PointerId;
        }
    }

    protected void EndPress(PointerEventData eventData)
    {
        if (IsPressed && eventData.PointerId == _pressPointer)
        {
            IsPressed = false;
        }
    }
}
