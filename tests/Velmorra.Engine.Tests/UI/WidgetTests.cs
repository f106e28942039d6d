/*
 * Checks buttons, canvas groups, sliders and filled images on a host with no real window or input
 * device. Each test lays widgets out through the fixture, then either queues pointer events and
 * steps a frame so that the event system handles them, or sets properties and reads the results at
 * once. Colours, opacity, rects and slider values are compared with numbers worked out from the
 * layout. xUnit builds a new instance for each test, so the host in _ui is not shared between
 * them.
 */
using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Engine.Tests.UI;

public class WidgetTests
{
    private readonly UiFixture _ui = new();

    /// <summary>
    /// The default point is the centre of the 1280 × 720 screen, where the fixture puts an image
    /// with no offset. Press and release are both queued before the single frame, so a click has to
    /// be recognised even when both arrive in one step.
    /// </summary>
    private void Tap(float x = 640, float y = 360)
    {
        _ui.Down(-1, x, y);
        _ui.Up(-1, x, y);
        _ui.Frame();
    }

    [Fact]
    public void Button_listeners_added_and_removed_at_run_time_run_after_the_scene_bindings()
    {
        var canvas = _ui.Canvas();
        var image = _ui.Image("Play", canvas, new Vector2(200, 80));
        var button = image.GameObject.AddComponent<Button>();
        var counter = image.GameObject.AddComponent<Counter>();
        var calls = new List<string>();
        // The binding goes through reflection to a method on a component, while the listeners
        // below are plain delegates. Removing First must leave both the binding and Second in
        // place: two taps give two bumps, but only one "first".
        button.OnClick.Bindings.Add(new SceneEventBinding(counter, typeof(Counter).GetMethod(nameof(Counter.Bump))!, null));
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(Second);

        Tap();
        button.OnClick.RemoveListener(First);
        Tap();

        Assert.Equal(["first", "second", "second"], calls);
        Assert.Equal(2, counter.Count);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_button_clicks_only_while_it_and_its_canvas_groups_are_interactable(bool button, bool group, int clicks)
    {
        var canvas = _ui.Canvas();
        var panel = _ui.Image("Panel", canvas, new Vector2(400, 400));
        // The group sits on the parent panel, not on the button, so the third case passes only if
        // the button looks up the hierarchy before it clicks.
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = group;
        var b = _ui.Image("Buy", panel, new Vector2(100, 50)).GameObject.AddComponent<Button>();
        b.Interactable = button;
        var n = 0;
        b.OnClick.AddListener(() => n++);

        Tap();

        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_button_shows_its_pressed_colour_while_held_and_its_disabled_colour_when_off()
    {
        var canvas = _ui.Canvas();
        var image = _ui.Image("Crouch", canvas, new Vector2(100, 100));
        image.Color = new Color(1f, 0f, 0f, 0.5f);
        var button = image.GameObject.AddComponent<Button>();
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);

        _ui.Down(0, 640, 360);
        _ui.Frame();
        // The state colour multiplies the image's own colour channel by channel: (1, 0, 0, 0.5)
        // times (0.5, 0.5, 0.5, 1) gives (0.5, 0, 0, 0.5).
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), image.EffectiveColor);

        _ui.Up(0, 640, 360);
        _ui.Frame();
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.EffectiveColor);

        button.Interactable = false;
        // No frame is stepped here, so the tint has to follow Interactable at once. The default
        // disabled colour contributes 0.78 in red and 0.5 in alpha, and 0.5 × 0.5 leaves 0.25.
        Assert.Equal(new Color(0.78f, 0f, 0f, 0.25f), image.EffectiveColor);
    }

    [Fact]
    public void Canvas_group_opacity_multiplies_down_the_hierarchy()
    {
        var canvas = _ui.Canvas();
        var outer = _ui.Image("Outer", canvas, new Vector2(400, 400));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _ui.Image("Inner", outer, new Vector2(100, 100));
        var group = inner.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        inner.Color = Color.White.WithAlpha(0.8f);

        // The factors are outer group 0.5, inner group 0.5 and the image's own alpha 0.8, giving
        // 0.2. Disabling the inner group drops its factor, giving 0.5 × 0.8 = 0.4.
        Assert.Equal(0.2f, inner.EffectiveAlpha, 5);
        group.Enabled = false;
        Assert.Equal(0.4f, inner.EffectiveAlpha, 5);
        group.Alpha = 7f;
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Slider_values_are_clamped_rounded_and_notify_only_when_they_change()
    {
        var canvas = _ui.Canvas();
        var slider = _ui.Image("Sensitivity", canvas, new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // 50.4 rounds to 50 and notifies; 50 changes nothing, so it is silent; 250 is clamped to
        // 100 and notifies. The silent move to 10 matters for the last step: -3 is clamped to 0,
        // which differs from 10 and so notifies.
        slider.Value = 50.4f;
        slider.Value = 50f;
        slider.Value = 250f;
        slider.SetValueWithoutNotify(10f);
        slider.Value = -3f;

        Assert.Equal([50f, 100f, 0f], seen);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Scene_fields_of_a_slider_settle_together_whatever_their_order()
    {
        var source = new DelegateSceneSource().Add("Menu", (h, s) =>
        {
            var go = h.CreateUnborn("Sensitivity", s);
            var slider = go.AddComponent<Slider>();
            // Value is set before MaxValue on purpose. The default range ends at 1, so clamping at
            // once would lose the 50; an unborn slider has to wait until its fields are all set.
            slider.Value = 50f;
            slider.MaxValue = 100f;
        });
        _ui.Host.Scenes.AddSource(source);
        _ui.Host.Scenes.LoadNow("Menu");

        Assert.Equal(50f, _ui.Host.FindFirst<Slider>()!.Value);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_along_its_rect_and_moves_the_fill_and_handle()
    {
        var canvas = _ui.Canvas();
        var image = _ui.Image("Volume", canvas, new Vector2(400, 40));
        var slider = image.GameObject.AddComponent<Slider>();
        var fill = _ui.Image("Fill", image, Vector2.Zero).RectTransform;
        fill.AnchorMin = new Vector2(0, 0);
        var handle = _ui.Image("Handle", image, new Vector2(20, 40)).RectTransform;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The slider spans x 440..840 on screen.
        _ui.Down(0, 540, 360);
        // 540 lies 100 of 400 units along the slider, hence 0.25. The move to 1000 is past the
        // right edge, so the drag has to go on outside the rect and stop at 1. The release repeats
        // that position and adds no third notification.
        _ui.Frame();
        _ui.Move(0, 1000, 360);
        _ui.Frame();
        _ui.Up(0, 1000, 360);
        _ui.Frame();

        Assert.Equal([0.25f, 1f], seen);
        Assert.Equal(1f, fill.AnchorMax.X);
        // Only the handle's X anchor follows the value; Y stays at the centre, 0.5.
        Assert.Equal(new Vector2(1f, 0.5f), handle.AnchorMin);
        Assert.False(slider.IsPressed);
    }

    [Fact]
    public void Image_fill_shows_the_part_the_fill_amount_asks_for()
    {
        var canvas = _ui.Canvas();
        var bar = _ui.Image("Loading", canvas, new Vector2(200, 20));
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        // The bar spans x -100 to 100 around its pivot, and a quarter of 200 is 50. Origin 1 fills
        // from the right end instead, so the part starts at 50, which on screen is 640 + 50 = 690.
        RectTransformTests.AssertRect(new Rect(-100, -10, 50, 20), bar.FilledRect);

        bar.FillOrigin = 1;
        RectTransformTests.AssertRect(new Rect(50, -10, 50, 20), bar.FilledRect);
        RectTransformTests.AssertRect(new Rect(690, 350, 50, 20), bar.FilledScreenRect);

        bar.FillAmount = 3f;
        Assert.Equal(1f, bar.FillAmount);
        bar.FillMethod = ImageFillMethod.Radial;
        bar.FillOrigin = 0;
        bar.FillAmount = 0.5f;
        Assert.True(bar.GetRadialFill(out var start, out var sweep));
        // Half a turn is 180 degrees; the negative sweep runs opposite to the direction of growing
        // angles, starting from 90.
        Assert.Equal((90f, -180f), (start, sweep));
    }

    /// <summary>
    /// Target for the scene binding. Bump has to stay public, because GetMethod with only a name
    /// finds public methods.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Count { get; private set; }

        public void Bump() => Count++;
    }
}
