using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>
/// A screen-space surface for widgets. Its area is the screen measured in canvas units: the
/// screen is scaled so that the reference resolution fits, between matching its width (0) and
/// its height (1). Canvases draw and take pointers by sort order (higher on top), then in
/// hierarchy order. A canvas below another canvas is part of the outer one (disabling it hides
/// its widgets).
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution must be positive.");
            }

            _referenceResolution = value;
        }
    }

    /// <summary>0 scales by the width, 1 by the height; between them a geometric blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off: one canvas unit is one pixel.</summary>
    public bool ScaleWithScreenSize { get; set; } = true;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                GameObject?.Host.GetSystem<UiEventSystem>()?.MarkOrderDirty();
            }
        }
    }

    /// <summary>Set when the canvas registers; ties of sort order fall back to hierarchy order.</summary>
    internal int Registration { get; set; }

    public Vector2 ScreenSize => Host.Pointers.ScreenSize;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreenSize)
            {
                return 1f;
            }

            var screen = ScreenSize;
            var byWidth = screen.X / _referenceResolution.X;
            var byHeight = screen.Y / _referenceResolution.Y;

            // Geometric blend, so a wide and a tall screen of the same area scale alike at 0.5.
            return MathF.Pow(byWidth, 1f - _match) * MathF.Pow(byHeight, _match);
        }
    }

    /// <summary>The screen in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>No canvas above it in the hierarchy.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected internal override void OnEnable() => UiEventSystem.For(Host).Register(this);

    protected internal override void OnDisable() => Host.GetSystem<UiEventSystem>()?.Unregister(this);
}
