using Raylib_cs;
using Velmorra.Engine.Input;
using Velmorra.Game.Input;

namespace Velmorra.Devices;

/// <summary>
/// The keyboard's share of the virtual registry: movement keys drive "Horizontal" and "Vertical" while
/// the on-screen stick leaves them alone, keys press the named buttons, and the arrows, Enter and
/// Backspace work the menus as the pad does. A key tapped and released within one frame still
/// reads as "went down" in that frame.
/// </summary>
internal sealed class KeyBindings
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    public static readonly IReadOnlyDictionary<KeyboardKey, string> Buttons = new Dictionary<KeyboardKey, string>
    {
        [KeyboardKey.E] = "Interact",
        [KeyboardKey.C] = "Crouch",
        [KeyboardKey.Q] = "Drop",
        [KeyboardKey.Space] = "Unhide",
        [KeyboardKey.Escape] = "Pause",
        [KeyboardKey.P] = "Pause",
    };

    /// <summary>Keys that press a second button as well: Escape and Space skip a cutscene.</summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, string> AlsoPresses = new Dictionary<KeyboardKey, string>
    {
        [KeyboardKey.Escape] = "Skip",
        [KeyboardKey.Space] = "Skip",
    };

    /// <summary>
    /// The menus' keys, the same moves as the pad's d-pad, A and B: the arrows move the focus
    /// (they walk in play as well), Enter presses the focused widget, Backspace goes back.
    /// </summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, string> MenuKeys = new Dictionary<KeyboardKey, string>
    {
        [KeyboardKey.Up] = GamepadBindings.MenuUp,
        [KeyboardKey.Down] = GamepadBindings.MenuDown,
        [KeyboardKey.Left] = GamepadBindings.MenuLeft,
        [KeyboardKey.Right] = GamepadBindings.MenuRight,
        [KeyboardKey.Enter] = GamepadBindings.Submit,
        [KeyboardKey.KpEnter] = GamepadBindings.Submit,
        [KeyboardKey.Backspace] = GamepadBindings.Cancel,
    };

    private static readonly IReadOnlyDictionary<KeyboardKey, string>[] Tables = [Buttons, AlsoPresses, MenuKeys];

    private static readonly KeyboardKey[] Right = [KeyboardKey.D, KeyboardKey.Right];
    private static readonly KeyboardKey[] Left = [KeyboardKey.A, KeyboardKey.Left];
    private static readonly KeyboardKey[] Forward = [KeyboardKey.W, KeyboardKey.Up];
    private static readonly KeyboardKey[] Back = [KeyboardKey.S, KeyboardKey.Down];

    private readonly InputRegistry _registry;
    private readonly SharedAxis _horizontal = new(Horizontal);
    private readonly SharedAxis _vertical = new(Vertical);

    public KeyBindings(InputRegistry registry) => _registry = registry;

    /// <summary>Every key the bindings (and the window's own shortcuts) listen to.</summary>
    public static IEnumerable<KeyboardKey> WatchedKeys =>
        Buttons.Keys.Concat(MenuKeys.Keys).Concat(Right).Concat(Left).Concat(Forward).Concat(Back)
            .Concat([KeyboardKey.F3, KeyboardKey.F12, KeyboardKey.LeftAlt, KeyboardKey.RightAlt]).Distinct();

    /// <summary>Applies a frame's key changes, then the axes from the keys held now.</summary>
    public void Apply(IReadOnlyList<DeviceEvent> events, Func<KeyboardKey, bool> held)
    {
        foreach (var e in events)
        {
            if (e.Kind is not (DeviceEventKind.KeyDown or DeviceEventKind.KeyUp))
            {
                continue;
            }

            var key = (KeyboardKey)e.Code;
            foreach (var table in Tables)
            {
                if (!table.TryGetValue(key, out var name))
                {
                    continue;
                }

                if (e.Kind == DeviceEventKind.KeyDown)
                {
                    // Alt+Enter is the window's fullscreen switch, not a press in the menu.
                    if (name == GamepadBindings.Submit && (held(KeyboardKey.LeftAlt) || held(KeyboardKey.RightAlt)))
                    {
                        continue;
                    }

                    _registry.LastDevice = InputDeviceKind.KeyboardMouse;
                    _registry.PressButton(name);
                }
                else if (!AnyOtherHeld(name, key, held))
                {
                    _registry.ReleaseButton(name);
                }
            }
        }

        _horizontal.Drive(_registry, Value(Right, held) - Value(Left, held));
        _vertical.Drive(_registry, Value(Forward, held) - Value(Back, held));
    }

    private static bool AnyOtherHeld(string name, KeyboardKey except, Func<KeyboardKey, bool> held)
    {
        foreach (var table in Tables)
        {
            foreach (var (key, n) in table)
            {
                if (key != except && n == name && held(key))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static float Value(KeyboardKey[] keys, Func<KeyboardKey, bool> held)
    {
        foreach (var k in keys)
        {
            if (held(k))
            {
                return 1f;
            }
        }

        return 0f;
    }
}
