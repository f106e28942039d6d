using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle. The anchors (0..1 of the parent) give the
/// reference corners, the size delta adds to the span between them, the pivot is the point the
/// rectangle turns and scales about, and the anchored position moves the pivot away from its
/// place between the anchors. The object's core transform still counts: its local x/y offset
/// the pivot, its scale and its z rotation act about the pivot, so clips that animate position,
/// scale or rotation move widgets too. The parent is the nearest object above with a rect
/// transform, else the canvas; a rect transform on the canvas itself always covers the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The rectangle in its own units, measured from the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Compute(out _, out var local);
            return local;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>From the widget's own units (pivot at 0, 0) to screen pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            Compute(out var m, out _);
            return m;
        }
    }

    /// <summary>The screen area the widget covers (the bounds of its corners when turned).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The screen angle of the widget's x axis in degrees, counterclockwise (y up).</summary>
    public float ScreenAngle
    {
        get
        {
            var m = LocalToScreenMatrix;
            return MathF.Atan2(m.M12, m.M11) * Rotation.Rad2Deg;
        }
    }

    /// <summary>Pixels per own unit along the widget's x and y axes.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            var m = LocalToScreenMatrix;
            return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>The canvas the widget is drawn on, or null.</summary>
    public Canvas? Canvas => UiHierarchy.RootCanvas(GameObject);

    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Compute(out var m, out var r);
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>A screen point in the widget's own units, from its pivot; false when the placement cannot be inverted.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (IsDestroyed || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y))
        {
            return false;
        }

        Compute(out var m, out _);
        if (!Matrix3x2.Invert(m, out var inverse))
        {
            return false;
        }

        local = Vector2.Transform(screenPoint, inverse);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (IsDestroyed || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y))
        {
            return false;
        }

        Compute(out var m, out var r);
        return Matrix3x2.Invert(m, out var inverse) && r.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>
    /// The screen point as a point of the rectangle measured from its pivot. The camera is the
    /// one the canvas is seen through; screen-space canvases (ours) pass null and it is not used.
    /// False for a missing rectangle, a point that is not a number, or a collapsed placement (zero scale).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform? rect, Vector2 screenPoint, Component? camera, out Vector2 localPoint)
    {
        _ = camera;
        localPoint = default;
        return rect != null && rect.TryScreenToLocal(screenPoint, out localPoint);
    }

    /// <summary>Sets the size delta so the rectangle gets this size with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        ParentFrame(out _, out var parent);
        SizeDelta = size - ((AnchorMax - AnchorMin) * parent.Size);
    }

    internal void Compute(out Matrix3x2 toScreen, out Rect local)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            // The canvas decides its own area: the whole screen.
            var size = canvas.Size;
            var scale = canvas.ScaleFactor;
            local = new Rect(-size * Pivot, size);
            toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(size * Pivot * scale);
            return;
        }

        ParentFrame(out var parentToScreen, out var parentRect);
        var anchorMin = parentRect.Min + (AnchorMin * parentRect.Size);
        var anchorMax = parentRect.Min + (AnchorMax * parentRect.Size);
        var span = anchorMax - anchorMin;
        var ownSize = span + SizeDelta;
        var lp = Transform.LocalPosition;
        var pivotAt = anchorMin + (span * Pivot) + AnchoredPosition + new Vector2(lp.X, lp.Y);
        local = new Rect(-ownSize * Pivot, ownSize);

        var ls = Transform.LocalScale;
        var toParent = Matrix3x2.CreateScale(ls.X, ls.Y);
        var q = Transform.LocalRotation;
        if (q != Quaternion.Identity)
        {
            toParent *= Matrix3x2.CreateRotation(Transform.LocalEulerAngles.Z * Rotation.Deg2Rad);
        }

        toParent *= Matrix3x2.CreateTranslation(pivotAt);
        toScreen = toParent * parentToScreen;
    }

    /// <summary>The rectangle this one is laid out in, in that rectangle's units, and its placement on screen.</summary>
    private void ParentFrame(out Matrix3x2 toScreen, out Rect rect)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var parentRect = go.GetComponent<RectTransform>();
            if (parentRect != null)
            {
                parentRect.Compute(out toScreen, out rect);
                return;
            }

            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot)
            {
                rect = new Rect(Vector2.Zero, canvas.Size);
                toScreen = Matrix3x2.CreateScale(canvas.ScaleFactor);
                return;
            }
        }

        // Not on a canvas: laid out on the bare screen, one unit per pixel.
        rect = new Rect(Vector2.Zero, Host.Pointers.ScreenSize);
        toScreen = Matrix3x2.Identity;
    }
}
