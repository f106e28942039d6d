/*
 * Checks how KeyBindings turns key events into the engine's buttons and axes, without a window.
 * Each test scripts key changes through Frame, which applies them and steps the host once, then
 * reads the host's input. xUnit builds a new instance for each test, so held keys and axis values
 * do not leak between tests.
 */
using System.Numerics;
using Raylib_cs;
using Velmorra.Devices;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;

namespace Velmorra.Desktop.Tests.Devices;

public class KeyBindingsTests
{
    private readonly EngineHost _host = new();
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly KeyBindings _keys;

    public KeyBindingsTests() => _keys = new KeyBindings(_host.Input);

    /// <summary>
    /// Plays one frame. Changes apply in the order given, so Down then Up of one key leaves it out
    /// of the held set while both events still reach Apply.
    /// </summary>
    private void Frame(params (DeviceEventKind Kind, KeyboardKey Key)[] changes)
    {
        var events = new List<DeviceEvent>();
        foreach (var (kind, key) in changes)
        {
            if (kind == DeviceEventKind.KeyDown)
            {
                _held.Add(key);
            }
            else
            {
                _held.Remove(key);
            }

            events.Add(new DeviceEvent(kind, (int)key, Vector2.Zero));
        }

        // Apply comes before Step so that the asserts after Frame see this frame's keys.
        _keys.Apply(events, _held.Contains);
        _host.Step(1f / 60f);
    }

    private static (DeviceEventKind, KeyboardKey) Down(KeyboardKey k) => (DeviceEventKind.KeyDown, k);

    private static (DeviceEventKind, KeyboardKey) Up(KeyboardKey k) => (DeviceEventKind.KeyUp, k);

    [Theory]
    [InlineData(KeyboardKey.E, "Interact")]
    [InlineData(KeyboardKey.C, "Crouch")]
    [InlineData(KeyboardKey.Q, "Drop")]
    [InlineData(KeyboardKey.Space, "Unhide")]
    [InlineData(KeyboardKey.Escape, "Pause")]
    [InlineData(KeyboardKey.P, "Pause")]
    public void A_key_tapped_within_one_frame_still_goes_down_in_that_frame_only(KeyboardKey key, string button)
    {
        // After this frame the key is no longer held, so only the event list can reveal the tap.
        Frame(Down(key), Up(key));
        Assert.True(_host.Input.GetButtonDown(button));

        Frame();
        Assert.False(_host.Input.GetButtonDown(button));
        Assert.False(_host.Input.GetButton(button));
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, "Pause")]
    [InlineData(KeyboardKey.Space, "Unhide")]
    public void Escape_and_space_also_press_skip_for_a_cutscene(KeyboardKey key, string button)
    {
        Frame(Down(key));
        Assert.True(_host.Input.GetButtonDown(button));
        Assert.True(_host.Input.GetButtonDown("Skip"));
        Frame(Up(key));
        Assert.False(_host.Input.GetButton("Skip"));
        Assert.Equal(Velmorra.Engine.Input.InputDeviceKind.KeyboardMouse, _host.Input.LastDevice);
    }

    [Fact]
    public void The_prompts_name_the_keys_that_really_press_each_button()
    {
        foreach (var (button, glyph) in Velmorra.Game.Player.PromptGlyphs.Keys)
        {
            // Glyphs other than these two must be spelled like the KeyboardKey name; Enum.Parse
            // throws on the rest and fails the test.
            var key = glyph switch
            {
                "Esc" => KeyboardKey.Escape,
                "Space" => KeyboardKey.Space,
                _ => Enum.Parse<KeyboardKey>(glyph),
            };
            Assert.True(KeyBindings.Buttons.TryGetValue(key, out var pressed) && pressed == button, $"the prompt says [{glyph}] for {button}");
        }
    }

    [Fact]
    public void A_button_bound_to_two_keys_stays_held_while_either_is()
    {
        Frame(Down(KeyboardKey.P));
        // Escape is pressed and released while P stays down; its release must not let go of the
        // Pause that P still holds.
        Frame(Down(KeyboardKey.Escape), Up(KeyboardKey.Escape));

        Assert.True(_host.Input.GetButton("Pause"));
        Frame(Up(KeyboardKey.P));
        Assert.False(_host.Input.GetButton("Pause"));
    }

    [Fact]
    public void Movement_keys_drive_the_axes_and_opposite_keys_cancel()
    {
        Frame(Down(KeyboardKey.W), Down(KeyboardKey.Left));
        Assert.Equal((-1f, 1f), (_host.Input.GetAxis("Horizontal"), _host.Input.GetAxis("Vertical")));

        // Left is still held from the frame before, so -1 and +1 add up to 0.
        Frame(Down(KeyboardKey.D));
        Assert.Equal(0f, _host.Input.GetAxis("Horizontal"));

        Frame(Up(KeyboardKey.W), Up(KeyboardKey.Left), Up(KeyboardKey.D));
        Assert.Equal((0f, 0f), (_host.Input.GetAxis("Horizontal"), _host.Input.GetAxis("Vertical")));
    }

    [Fact]
    public void The_keys_leave_an_axis_alone_while_the_stick_drives_it_and_take_it_back_when_it_rests()
    {
        var stick = new VirtualAxis("Vertical");
        _host.Input.RegisterAxis(stick);

        Frame(Down(KeyboardKey.W));
        // Reading the stick's own Value shows that the keys write into the registered axis instead
        // of keeping a separate one.
        Assert.Equal(1f, stick.Value);

        // Keys alone give -1, 0 or 1 here, so reading back 0.4 proves that the stick's value
        // survived a frame with W held.
        stick.Update(0.4f);
        Frame();
        Assert.Equal(0.4f, _host.Input.GetAxis("Vertical"));

        // The stick released while W is still down: the keys take over again.
        stick.Update(0f);
        Frame();
        Assert.Equal(1f, _host.Input.GetAxis("Vertical"));

        // The stick held with no key: nothing from the keys disturbs it.
        Frame(Up(KeyboardKey.W));
        // W is up by now, so this checks that idle keys do not write a zero over the stick.
        stick.Update(-0.7f);
        Frame();
        Assert.Equal(-0.7f, _host.Input.GetAxis("Vertical"));
    }
}
