/*
 * Checks how anchors, pivot, size, scale and rotation become rectangles, and how screen points are
 * converted back. Rect is in canvas units measured from the pivot, and ScreenRect is in pixels
 * from the screen's bottom-left corner. The canvas's scale factor links the two and follows from
 * the screen size and the reference resolution, so the expected numbers depend on both.
 */
using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Engine.Tests.UI;

public class RectTransformTests
{
    [Theory]
    // screen w, h, pivot x, y, point offset from the rect's screen centre x, y, expected local x, y
    [InlineData(1280, 720, 0.5f, 0.5f, 100, 0, 100, 0)]
    [InlineData(1280, 720, 0.5f, 0.5f, -30, 70, -30, 70)]
    [InlineData(1280, 720, 0f, 0f, 0, 0, 100, 100)]
    [InlineData(1280, 720, 1f, 1f, 100, 100, 0, 0)]
    // Twice the reference resolution: two pixels per canvas unit.
    [InlineData(2560, 1440, 0.5f, 0.5f, 100, 0, 50, 0)]
    public void Screen_points_convert_to_points_measured_from_the_pivot(
        float sw, float sh, float px, float py, float dx, float dy, float lx, float ly)
    {
        var ui = new UiFixture(sw, sh);
        var canvas = ui.Canvas();
        var image = ui.Image("Border", canvas, new Vector2(200, 200));
        image.RectTransform.Pivot = new Vector2(px, py);
        // Read after the pivot is set, because the anchored position places the pivot and a new
        // pivot therefore moves the rect. With pivot (0, 0) the centre of a 200-unit square is
        // (100, 100); with pivot (1, 1) it is (-100, -100), so an offset of 100 each way lands on
        // (0, 0).
        var centre = image.RectTransform.ScreenRect.Center;

        Assert.True(RectTransform.ScreenPointToLocalPointInRectangle(image.RectTransform, centre + new Vector2(dx, dy), null, out var local));

        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
    }

    [Fact]
    public void Anchors_size_pivot_and_anchored_position_place_the_rect_in_its_parent()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        // Half the screen's 1280 × 720, which makes one canvas unit two pixels.
        canvas.ReferenceResolution = new Vector2(640, 360);

        // A bar along the bottom: stretched across, 40 high, 10 in from each side.
        var bar = ui.Image("Bar", canvas, Vector2.Zero).RectTransform;
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // With stretched anchors the size is added to the anchor span: 640 - 20 = 620 units wide.
        // On screen that is 1240 pixels starting at 20, and the 5-unit lift becomes 10 pixels.
        bar.SizeDelta = new Vector2(-20, 40);
        bar.AnchoredPosition = new Vector2(0, 5);

        // A 20 × 10 child in the bar's top-right corner.
        var tag = ui.Image("Tag", bar, new Vector2(20, 10)).RectTransform;
        // Both anchors and the pivot meet at the bar's top-right corner, pixel (1260, 90). The 40
        // × 20 pixel tag therefore starts at (1220, 70).
        tag.AnchorMin = tag.AnchorMax = new Vector2(1, 1);
        tag.Pivot = new Vector2(1, 1);

        Assert.Equal(2f, canvas.ScaleFactor, 4);
        AssertRect(new Rect(-310, 0, 620, 40), bar.Rect);
        AssertRect(new Rect(20, 10, 1240, 80), bar.ScreenRect);
        AssertRect(new Rect(1220, 70, 40, 20), tag.ScreenRect);

        // The core transform's scale acts about the pivot.
        tag.Transform.LocalScale = new Vector3(2, 2, 1);
        // The corner at (1260, 90) stays put while the size doubles to 80 × 40, so the origin
        // moves to (1180, 50).
        AssertRect(new Rect(1180, 50, 80, 40), tag.ScreenRect);
    }

    [Fact]
    public void A_turned_rect_converts_back_to_its_own_axes()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rt = ui.Image("Dial", canvas, new Vector2(200, 100)).RectTransform;
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // Turned a quarter counterclockwise: its x axis points up the screen.
        Assert.True(rt.TryScreenToLocal(new Vector2(640, 360 + 80), out var local));
        Assert.Equal(80f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Assert.Equal(90f, rt.ScreenAngle, 3);
        // The turned rect reaches 100 pixels up and down but only 50 to either side, so 90 above
        // the centre is inside and 90 to the right is outside.
        Assert.True(rt.ContainsScreenPoint(new Vector2(640, 360 + 90)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(640 + 90, 360)));
    }

    [Fact]
    public void Conversion_fails_for_a_collapsed_rect_a_point_that_is_not_a_number_or_no_rect()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rt = ui.Image("Knob", canvas, new Vector2(50, 50)).RectTransform;

        Assert.False(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(float.NaN, 0), null, out _));
        Assert.False(RectTransform.ScreenPointToLocalPointInRectangle(null, new Vector2(1, 1), null, out _));
        // A zero x scale flattens the rect to a line, so no unique local point exists; the call
        // must report failure and leave a zero result.
        rt.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(RectTransform.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 360), null, out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Fact]
    public void A_graphic_without_a_rect_transform_gets_one_and_the_canvas_object_covers_the_screen()
    {
        var ui = new UiFixture(1000, 500);
        var canvas = ui.Canvas();
        canvas.ReferenceResolution = new Vector2(1000, 500);
        var own = canvas.GameObject.AddComponent<RectTransform>();
        // This size must have no effect: the rect on the canvas's own object still has to cover
        // the whole screen.
        own.SizeDelta = new Vector2(5, 5);
        var go = ui.Host.CreateObject("Plain", canvas.Transform);
        var image = go.AddComponent<Image>();

        var made = image.RectTransform;
        Assert.Same(go.GetComponent<RectTransform>(), made);
        AssertRect(new Rect(0, 0, 1000, 500), own.ScreenRect);
        // The rect made for the image is 100 × 100 and centred: (1000 - 100) / 2 = 450 and (500 -
        // 100) / 2 = 200.
        AssertRect(new Rect(450, 200, 100, 100), image.RectTransform.ScreenRect);
        Assert.Same(canvas, image.Canvas);
    }

    /// <summary>
    /// Allows 0.001 of slack on each of the four numbers, since scaled floats need not come out
    /// exact. A NaN in one of them fails its comparison and so the assertion.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        var close = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
