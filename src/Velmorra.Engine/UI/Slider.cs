using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by code or by pressing and dragging along the
/// slider's rectangle. Every change of the value (from code too) notifies the value-changed
/// event; setting the value it already has does not. Until the object is set up, the scene's
/// minimum, maximum and value are taken as given, in any order, and settled together at set-up.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Settle(notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Settle(notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Settle(notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            var lo = MathF.Min(_min, _max);
            var hi = MathF.Max(_min, _max);
            return hi - lo <= 0f ? 0f : (_value - lo) / (hi - lo);
        }

        set
        {
            var lo = MathF.Min(_min, _max);
            var hi = MathF.Max(_min, _max);
            Value = lo + ((hi - lo) * Math.Clamp(value, 0f, 1f));
        }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (optional).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (optional).</summary>
    public RectTransform? HandleRect { get; set; }

    public SceneEvent<float> OnValueChanged { get; set; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        BeginPress(eventData);
        DragTo(eventData);
    }

    public void OnDrag(PointerEventData eventData) => DragTo(eventData);

    public void OnPointerUp(PointerEventData eventData) => EndPress(eventData);

    protected internal override void Awake()
    {
        base.Awake();
        Settle(notify: false);
    }

    private void DragTo(PointerEventData eventData)
    {
        if (!IsPressed || !IsInteractable)
        {
            return;
        }

        var rt = GetComponent<RectTransform>();
        if (rt == null || !rt.TryScreenToLocal(eventData.Position, out var local))
        {
            return;
        }

        var r = rt.Rect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => Fraction(local.X, r.X, r.Width),
            SliderDirection.RightToLeft => 1f - Fraction(local.X, r.X, r.Width),
            SliderDirection.BottomToTop => Fraction(local.Y, r.Y, r.Height),
            _ => 1f - Fraction(local.Y, r.Y, r.Height),
        };
        NormalizedValue = t;
    }

    private static float Fraction(float at, float start, float length) =>
        length <= 0f ? 0f : Math.Clamp((at - start) / length, 0f, 1f);

    private void Settle(bool notify) => Set(_value, notify);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            return;
        }

        if (!Awoken)
        {
            // Scene fields arrive in file order; clamping now would lose a value set before its maximum.
            _value = value;
            return;
        }

        var v = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var from = reversed ? 1f - t : 0f;
            var to = reversed ? 1f : t;
            FillRect.AnchorMin = vertical ? FillRect.AnchorMin with { Y = from } : FillRect.AnchorMin with { X = from };
            FillRect.AnchorMax = vertical ? FillRect.AnchorMax with { Y = to } : FillRect.AnchorMax with { X = to };
        }

        if (HandleRect != null)
        {
            var at = reversed ? 1f - t : t;
            HandleRect.AnchorMin = vertical ? HandleRect.AnchorMin with { Y = at } : HandleRect.AnchorMin with { X = at };
            HandleRect.AnchorMax = vertical ? HandleRect.AnchorMax with { Y = at } : HandleRect.AnchorMax with { X = at };
        }
    }
}
