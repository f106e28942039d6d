using System.Numerics;

namespace Velmorra.Engine.UI;

/// <summary>A sprite (by content name) or a plain colour rectangle, optionally only partly filled, with rounded corners for panels.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;
    private int _fillOrigin;

    /// <summary>A sprite of the content; null or empty draws the colour alone.</summary>
    public string? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>0..1 of the image shown when a fill method is set.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts (see <see cref="ImageFillMethod"/>).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Clamp(value, 0, 3);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner rounding in canvas units; 0 for sharp corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The part of the rectangle (own units, from the pivot) that a horizontal or vertical fill shows.</summary>
    public Rect FilledRect
    {
        get
        {
            var r = RectTransform.Rect;
            var a = _fillAmount;
            return FillMethod switch
            {
                ImageFillMethod.Horizontal when _fillOrigin == 1 => new Rect(r.X + (r.Width * (1f - a)), r.Y, r.Width * a, r.Height),
                ImageFillMethod.Horizontal => r with { Width = r.Width * a },
                ImageFillMethod.Vertical when _fillOrigin == 1 => new Rect(r.X, r.Y + (r.Height * (1f - a)), r.Width, r.Height * a),
                ImageFillMethod.Vertical => r with { Height = r.Height * a },
                _ => r,
            };
        }
    }

    /// <summary>The filled part on screen (the bounds of its corners when the widget is turned).</summary>
    public Rect FilledScreenRect
    {
        get
        {
            var r = FilledRect;
            var m = RectTransform.LocalToScreenMatrix;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
            var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Corner radius in screen pixels.</summary>
    public float ScreenCornerRadius => _cornerRadius * RectTransform.ScreenScale.X;

    /// <summary>
    /// The pie a radial fill shows: start angle and signed sweep in degrees, counterclockwise from
    /// +x with y up (a clockwise fill has a negative sweep). False for other fill methods.
    /// </summary>
    public bool GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = _fillOrigin switch
        {
            1 => 0f,
            2 => 270f,
            3 => 180f,
            _ => 90f,
        };
        sweepDegrees = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
        return FillMethod == ImageFillMethod.Radial;
    }

    public override string ToString() => $"{GameObject?.Name}/Image";
}
