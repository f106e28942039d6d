using Velmorra.Engine.Animation;
using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>Something a canvas draws: a colour, a rectangle, and whether it takes pointers.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Takes pointer presses. A graphic drawn fully transparent takes them only when it belongs to
    /// a widget (a handler at or above it, like an invisible look field): an empty overlay waiting
    /// for its fade must not swallow the controls under it.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rect transform of the object, added on first use when the scene gave none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed)
            {
                _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    public Canvas? Canvas => UiHierarchy.RootCanvas(GameObject);

    /// <summary>The colour to draw: own colour, tinted by a button or slider that drives it, faded by the canvas groups above.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color;
            if (TintSource is { } s && s.IsActiveAndEnabled)
            {
                c *= s.CurrentTint;
            }

            UiHierarchy.Groups(GameObject, out var alpha, out _, out _);
            return c with { A = c.A * alpha };
        }
    }

    public float EffectiveAlpha => EffectiveColor.A;

    /// <summary>The button or slider whose state colours this graphic.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>
    /// Takes a press at this screen point: a raycast target, not under a group that lets pointers
    /// through, inside its rectangle, and either visible or part of a widget.
    /// </summary>
    public bool AcceptsPointerAt(System.Numerics.Vector2 screenPoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled)
        {
            return false;
        }

        UiHierarchy.Groups(GameObject, out var alpha, out _, out var blocks);
        if (!blocks || !RectTransform.ContainsScreenPoint(screenPoint))
        {
            return false;
        }

        return (Color.A * alpha) > 0f || UiHierarchy.HasPointerHandler(GameObject);
    }
}
