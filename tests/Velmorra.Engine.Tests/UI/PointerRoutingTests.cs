/*
 * Follows pointer events from a screen position to the component that handles them, and checks the
 * order in which widgets are drawn. The fixture's Down, Move and Up queue input, and Frame
 * delivers it. Journals attached by Listen write to one shared list, so an expected array checks
 * both the receivers and their order. The screen is 1280 × 720 and images are centred unless given
 * an offset, so (640, 360) hits the middle.
 */
using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _lines = new();

    /// <summary>
    /// Swaps the journal's own list for the shared one. Call it before the frame that delivers the
    /// events, or they are missing from the shared list.
    /// </summary>
    private Journal Listen(Image on)
    {
        var j = on.GameObject.AddComponent<Journal>();
        j.Lines = _lines;
        return j;
    }

    /// <summary>
    /// Ways to take the upper image out of hit testing; None is the control case in which it takes
    /// the press.
    /// </summary>
    public enum Blocker
    {
        None,
        Inactive,
        DisabledImage,
        NotRaycastTarget,
        GroupLetsThrough,
    }

    [Theory]
    [InlineData(Blocker.None, "Top")]
    [InlineData(Blocker.Inactive, "Bottom")]
    [InlineData(Blocker.DisabledImage, "Bottom")]
    [InlineData(Blocker.NotRaycastTarget, "Bottom")]
    [InlineData(Blocker.GroupLetsThrough, "Bottom")]
    public void A_press_goes_to_the_topmost_widget_that_accepts_it(Blocker state, string expected)
    {
        var canvas = _ui.Canvas();
        // Both images cover the pressed point, so Bottom is reached only when Top is passed over.
        Listen(_ui.Image("Bottom", canvas, new Vector2(300, 300)));
        var top = _ui.Image("Top", canvas, new Vector2(100, 100));
        Listen(top);
        switch (state)
        {
            case Blocker.Inactive:
                top.GameObject.SetActive(false);
                break;
            case Blocker.DisabledImage:
                top.Enabled = false;
                break;
            case Blocker.NotRaycastTarget:
                top.RaycastTarget = false;
                break;
            case Blocker.GroupLetsThrough:
                // The image itself stays active, enabled and a raycast target; the group alone
                // lets the press through.
                top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }

        _ui.Down(0, 640, 360);
        _ui.Frame();

        Assert.Equal([$"{expected}:down0"], _lines);
    }

    public enum Overlay
    {
        Transparent,
        FadedByGroup,
        Dim,
        TransparentWidget,
    }

    // A full-screen overlay over a button: an empty one (a fade waiting to play) lets the press
    // through, a visible one takes it, and an invisible widget (a look field) still gets it.
    [Theory]
    [InlineData(Overlay.Transparent, "Button:down0")]
    [InlineData(Overlay.FadedByGroup, "Button:down0")]
    [InlineData(Overlay.Dim, null)]
    [InlineData(Overlay.TransparentWidget, "Overlay:down0")]
    public void An_overlay_takes_the_press_only_when_it_is_seen_or_is_a_widget(Overlay kind, string? expected)
    {
        var canvas = _ui.Canvas();
        Listen(_ui.Image("Button", canvas, new Vector2(100, 100)));
        var overlay = _ui.Image("Overlay", canvas, new Vector2(1280, 720));
        overlay.Color = new Color(0, 0, 0, kind == Overlay.Dim ? 0.3f : 0f);
        switch (kind)
        {
            case Overlay.FadedByGroup:
                // Opaque black replaces the zero alpha set above, so the group's alpha is the only
                // thing hiding this overlay.
                overlay.Color = Color.Black;
                overlay.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case Overlay.TransparentWidget:
                Listen(overlay);
                break;
        }

        _ui.Down(0, 640, 360);
        _ui.Frame();

        Assert.Equal(expected == null ? [] : [expected], _lines);
        // Tells two silent cases apart: the dim overlay has no journal, so the empty list alone
        // would not show whether it took the press or nothing was hit.
        Assert.Equal(kind != Overlay.Transparent && kind != Overlay.FadedByGroup ? "Overlay" : "Button", _ui.Events.Raycast(new Vector2(640, 360))?.GameObject.Name);
    }

    [Fact]
    public void A_higher_sort_order_beats_hierarchy_order()
    {
        // Front is created before Back, so by hierarchy alone Back would lie on top; the sort
        // order has to overrule that.
        var front = _ui.Canvas("Front", sortOrder: 5);
        var back = _ui.Canvas("Back", sortOrder: 0);
        Listen(_ui.Image("OnFront", front, new Vector2(100, 100)));
        Listen(_ui.Image("OnBack", back, new Vector2(100, 100)));

        _ui.Down(-1, 640, 360);
        _ui.Up(-1, 640, 360);
        _ui.Frame();
        // Changed between frames: the next press must use the new order, with 9 above 5.
        back.SortOrder = 9;
        _ui.Down(-1, 640, 360);
        _ui.Frame();

        Assert.Equal(["OnFront:down-1", "OnFront:up-1", "OnFront:click", "OnBack:down-1"], _lines);
        // Lowest sort order first: Front with 5 now comes before Back with 9.
        Assert.Equal(["Front", "Back"], _ui.Events.Canvases.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Drags_and_the_release_go_to_the_pressed_widget_and_a_click_needs_the_release_on_it()
    {
        var canvas = _ui.Canvas();
        // A spans x from 390 to 490 and B from 790 to 890, so the points 440 and 840 are their
        // centres.
        var a = _ui.Image("A", canvas, new Vector2(100, 100), offset: new Vector2(-200, 0));
        Listen(a);
        Listen(_ui.Image("B", canvas, new Vector2(100, 100), offset: new Vector2(200, 0)));

        // Dragged off A onto B and released there: A gets the drag and the release, nobody clicks.
        _ui.Down(3, 440, 360);
        _ui.Move(3, 450, 360);
        // The merged drag is measured from the press: 840 - 440 = 400 and 370 - 360 = 10.
        _ui.Move(3, 840, 370);
        _ui.Up(3, 840, 370);
        _ui.Frame();

        // Two moves within a frame merge into one drag.
        Assert.Equal(["A:down3", "A:drag(840,370) d(400,10)", "A:up3"], _lines);

        _lines.Clear();
        _ui.Down(3, 440, 360);
        _ui.Frame();
        _ui.Move(3, 445, 360);
        _ui.Frame();
        // A move to the point where the pointer already is yields no drag line.
        _ui.Move(3, 445, 360);
        _ui.Up(3, 445, 360);
        _ui.Frame();
        Assert.Equal(["A:down3", "A:drag(445,360) d(5,0)", "A:up3", "A:click"], _lines);
    }

    [Fact]
    public void A_press_on_a_child_widget_reaches_the_handler_on_its_parent()
    {
        var canvas = _ui.Canvas();
        var border = _ui.Image("Border", canvas, new Vector2(200, 200));
        Listen(border);
        // Knob has no handler and lies over Border at the pressed point, so the event has to climb
        // from the widget hit to its parent. The click shows that a release on the child also
        // counts as one on the handler.
        _ui.Image("Knob", border, new Vector2(50, 50));

        _ui.Down(0, 640, 360);
        _ui.Up(0, 640, 360);
        _ui.Frame();

        Assert.Equal(["Border:down0", "Border:up0", "Border:click"], _lines);
    }

    [Fact]
    public void Two_fingers_press_two_widgets_independently()
    {
        var canvas = _ui.Canvas();
        Listen(_ui.Image("Stick", canvas, new Vector2(100, 100), offset: new Vector2(-400, 0)));
        Listen(_ui.Image("Look", canvas, new Vector2(100, 100), offset: new Vector2(400, 0)));

        // The offsets of -400 and 400 put the centres at 640 - 400 = 240 and 640 + 400 = 1040.
        _ui.Down(0, 240, 360);
        _ui.Down(1, 1040, 360);
        _ui.Frame();
        _ui.Move(0, 250, 360);
        _ui.Up(1, 1040, 360);
        _ui.Frame();

        Assert.Equal(["Stick:down0", "Look:down1", "Stick:drag(250,360) d(10,0)", "Look:up1", "Look:click"], _lines);
        // Pointer 0 has moved but not been released, so lifting pointer 1 must leave its press
        // standing.
        Assert.True(_ui.Events.IsPressed(0));
        Assert.False(_ui.Events.IsPressed(1));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var canvas = _ui.Canvas();
        var image = _ui.Image("Faulty", canvas, new Vector2(100, 100));
        // The throwing handler shares its object with a journal, so the journal's line shows that
        // one failure does not keep the other handler from its event.
        image.GameObject.AddComponent<Thrower>();
        Listen(image);

        _ui.Down(0, 640, 360);
        _ui.Frame();

        Assert.Equal(["Faulty:down0"], _lines);
        Assert.Contains(_ui.Host.Log.Lines, l => l.Text.Contains("Thrower on 'Faulty' failed in its pointer handler", StringComparison.Ordinal));
    }

    [Fact]
    public void The_draw_list_follows_canvas_order_and_hierarchy_and_skips_hidden_widgets()
    {
        var over = _ui.Canvas("Over", sortOrder: 1);
        var under = _ui.Canvas("Under");
        _ui.Image("O1", over, new Vector2(10, 10));
        var panel = _ui.Image("U1", under, new Vector2(10, 10));
        _ui.Image("U1a", panel, new Vector2(10, 10));
        var nested = _ui.Host.CreateObject("Nested", panel.Transform).AddComponent<Canvas>();
        _ui.Image("Hidden", nested, new Vector2(10, 10));
        // Only the nested canvas is disabled. Its image stays enabled, so that image's absence
        // from the list comes from the canvas.
        nested.Enabled = false;
        _ui.Image("U2", under, new Vector2(10, 10)).Enabled = false;

        var list = new List<Graphic>();
        _ui.Events.CollectGraphics(list);

        // Order of drawing: a parent comes before its child, and Over comes last for its higher
        // sort order although it was created first.
        Assert.Equal(["U1", "U1a", "O1"], list.Select(g => g.GameObject.Name));
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken");
    }
}
