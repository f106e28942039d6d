/*
 * Builds a small HUD in a bare host, gives PointerFeed mouse and touch events in window pixels,
 * and checks what the look field and the crouch button make of them. Frame moves the stored mouse
 * position, stamps its events with it, calls Apply and then steps the host by 1/60 s. The touch
 * test calls Apply itself, because its events carry their own positions. Window y grows downwards
 * while the look distance grows upwards, so the expected y values change sign.
 */
using System.Numerics;
using MouseButton = Raylib_cs.MouseButton;
using Velmorra.Devices;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;

namespace Velmorra.Desktop.Tests.Devices;

/// <summary>A 1280 x 720 window: a look field over the right half, a crouch button over part of it.</summary>
public class PointerFeedTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly EngineHost _host = new();
    private readonly PointerFeed _feed;
    private readonly FixedTouchField _look;
    private readonly ButtonControll _crouch;
    private Vector2 _mouse = new(200, 300);

    public PointerFeedTests()
    {
        // The same size goes to Apply, so the anchors and the event positions refer to one screen.
        _host.Pointers.ScreenSize = Screen;
        var canvas = _host.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        // Anchors from 0.5 to 1 across and 0 to 1 up, with no extra size, stretch the field over x
        // 640 to 1280.
        var look = Widget(canvas, "Look", new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero);
        look.GetComponent<Image>()!.Color = Velmorra.Engine.Content.Color.Clear;
        _look = look.AddComponent<FixedTouchField>();

        // Over the look field's centre: a right press has to find another spot of the field.
        var crouch = Widget(canvas, "Crouch", new Vector2(0.75f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(150, 150));
        _crouch = crouch.AddComponent<ButtonControll>();
        // Must match the name the tests ask Input for.
        _crouch.Name = "Crouch";
        var trigger = crouch.AddComponent<PointerEventTrigger>();
        // These two bindings join pointer to input: pointer down calls SetDownState on the crouch
        // button, and pointer up calls SetUpState.
        trigger.PointerDown.Bindings.Add(new SceneEventBinding(_crouch, SceneEventBinding.FindOperation(typeof(ButtonControll), nameof(ButtonControll.SetDownState), null)!, null));
        trigger.PointerUp.Bindings.Add(new SceneEventBinding(_crouch, SceneEventBinding.FindOperation(typeof(ButtonControll), nameof(ButtonControll.SetUpState), null)!, null));
        _feed = new PointerFeed(_host);
    }

    private GameObject Widget(GameObject parent, string name, Vector2 min, Vector2 max, Vector2 size)
    {
        var go = _host.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (min, max, size);
        go.AddComponent<Image>();
        return go;
    }

    private void Frame(Vector2 delta = default, params (DeviceEventKind Kind, int Code)[] changes)
    {
        // Moved first, so events given in the same call happen at the position after the move.
        _mouse += delta;
        var events = changes.Select(c => new DeviceEvent(c.Kind, c.Code, _mouse)).ToList();
        _feed.Apply(events, _mouse, delta, Screen);
        _host.Step(1f / 60f);
    }

    [Fact]
    public void Holding_the_right_button_looks_through_the_look_field_wherever_the_mouse_is()
    {
        // The mouse is over the left half, outside the field.
        Frame(default, (DeviceEventKind.MouseDown, (int)MouseButton.Right));
        Assert.True(_look.Pressed);
        Assert.Equal(-2, _look.PointerId);
        // The crouch button covers the field's centre, so a press sent straight there would set
        // it.
        Assert.False(_host.Input.GetButton("Crouch"));

        Frame(new Vector2(12, -5));
        // A move of (12, -5) in window pixels reads as (12, 5), with y turned over.
        Assert.Equal(new Vector2(12, 5), _look.TouchDist);

        // With no movement the distance falls back to zero though the button is still held: it
        // counts one frame, not the whole drag.
        Frame();
        Assert.Equal(Vector2.Zero, _look.TouchDist);

        Frame(default, (DeviceEventKind.MouseUp, (int)MouseButton.Right));
        Assert.False(_look.Pressed);
        Assert.False(_feed.Looking);
    }

    [Fact]
    public void A_left_click_inside_one_frame_presses_and_releases_the_button_under_it()
    {
        // The crouch button's centre, in window pixels from the top-left.
        _mouse = new Vector2(960, 360);
        Frame(default, (DeviceEventKind.MouseDown, (int)MouseButton.Left), (DeviceEventKind.MouseUp, (int)MouseButton.Left));

        // Both events came in a single Apply, yet the press must still be seen in this step; the
        // next frame shows that it did not stick.
        Assert.True(_host.Input.GetButtonDown("Crouch"));
        Frame();
        Assert.False(_host.Input.GetButton("Crouch"));
    }

    [Fact]
    public void Touches_keep_their_ids_and_the_look_field_follows_its_finger()
    {
        // Inside the look field and clear of the crouch button.
        var events = new List<DeviceEvent> { new(DeviceEventKind.TouchDown, 0, new Vector2(1200, 100)) };
        _feed.Apply(events, _mouse, Vector2.Zero, Screen);
        _host.Step(1f / 60f);
        Assert.True(_look.Pressed);
        Assert.Equal(0, _look.PointerId);

        _feed.Apply([new DeviceEvent(DeviceEventKind.TouchMove, 0, new Vector2(1180, 110))], _mouse, Vector2.Zero, Screen);
        _host.Step(1f / 60f);

        // 1180 - 1200 = -20 across; 110 - 100 = 10 down the window, which is -10 here.
        Assert.Equal(new Vector2(-20, -10), _look.TouchDist);
    }
}
