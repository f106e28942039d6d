/*
 * Builds a small on-screen control layout on an engine host, so that tests can drive it by pointer
 * and read the resulting axes and button. The constructor sets the screen size, then creates the
 * canvas and its widgets. Tests send Down, Move and Up with a pointer id, and Frame advances the
 * host by one step of 0.02 seconds. The point constants are screen coordinates with y growing
 * upwards, and must be changed together with the sizes and anchors in the constructor.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;

namespace Velmorra.Game.Tests.Input;

/// <summary>
/// A 1280 × 720 screen with one canvas at scale 1: a 200 × 200 stick border (pivot at its
/// centre, in the screen's centre) with its knob, a look field over the right third, and a
/// crouch button in the top-left corner wired to its virtual button through pointer events.
/// </summary>
public sealed class TouchControlsFixture
{
    public static readonly Vector2 StickCentre = new(640, 360);
    /// <summary>
    /// The look field is 400 wide and hangs from the right edge, so it covers x from 880 to 1280;
    /// the stick border ends at x = 740, well clear of this point.
    /// </summary>
    public static readonly Vector2 LookPoint = new(1100, 500);
    /// <summary>
    /// The button covers x 0 to 120 and y 600 to 720, and this is its centre.
    /// </summary>
    public static readonly Vector2 CrouchPoint = new(60, 660);

    public TouchControlsFixture()
    {
        Host.Pointers.ScreenSize = new Vector2(1280, 720);
        var canvas = Host.CreateObject("Controls").AddComponent<Canvas>();

        var look = Widget("LookField", canvas.Transform, new Vector2(400, 720), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        look.Color = look.Color.WithAlpha(0f);
        Look = look.GameObject.AddComponent<FixedTouchField>();

        var border = Widget("JoystickBorder", canvas.Transform, new Vector2(200, 200), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Widget("JoystickCircle", border.Transform, new Vector2(80, 80), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Stick = border.GameObject.AddComponent<JoystickControll>();

        var crouch = Widget("CrouchButton", canvas.Transform, new Vector2(120, 120), new Vector2(0, 1), new Vector2(0, 1));
        Crouch = crouch.GameObject.AddComponent<ButtonControll>();
        Crouch.Name = "Crouch";
        var trigger = crouch.GameObject.AddComponent<PointerEventTrigger>();
        Bind(trigger.PointerDown, Crouch, nameof(ButtonControll.SetDownState));
        Bind(trigger.PointerUp, Crouch, nameof(ButtonControll.SetUpState));
    }

    public EngineHost Host { get; } = new();

    public JoystickControll Stick { get; }

    public FixedTouchField Look { get; }

    public ButtonControll Crouch { get; }

    /// <summary>
    /// Relies on the circle being the first child of the border.
    /// </summary>
    public RectTransform Knob => Stick.Transform.Children[0].GameObject.GetComponent<RectTransform>()!;

    public float Horizontal => Host.Input.GetAxis("Horizontal");

    public float Vertical => Host.Input.GetAxis("Vertical");

    public void Down(int id, Vector2 at) => Host.Pointers.Down(id, at);

    public void Move(int id, Vector2 to) => Host.Pointers.Move(id, to);

    public void Up(int id, Vector2 at) => Host.Pointers.Up(id, at);

    public void Frame() => Host.Step(0.02f);

    private Image Widget(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 pivot)
    {
        var go = Host.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point nothing stretches with the parent, so SizeDelta is the
        // widget's real size.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>What the scene file's event binding does.</summary>
    private static void Bind(SceneEvent e, Component target, string operation) =>
        e.Bindings.Add(new SceneEventBinding(target, SceneEventBinding.FindOperation(target.GetType(), operation, null)!, null));
}
