using Velmorra.Engine.Animation;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>Opacity, interactivity and raycast blocking for an object and everything below it.</summary>
public sealed class CanvasGroup : Behaviour, IOpacityTarget
{
    private float _alpha = 1f;

    /// <summary>0..1; multiplies with the groups above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Clips fade a group through its alpha.</summary>
    float IOpacityTarget.Opacity
    {
        get => Alpha;
        set => Alpha = value;
    }

    /// <summary>Off: buttons and sliders below ignore presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: widgets below let pointers through to what is under them.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
