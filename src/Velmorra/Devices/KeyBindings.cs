using Raylib_cs;
using Velmorra.Engine.Input;

namespace Velmorra.Devices;

/// <summary>
/// The keyboard's share of the virtual registry: movement keys drive "Horizontal" and "Vertical" while
/// the on-screen stick leaves them alone, and keys press the named buttons. A key tapped and released
/// within one frame still reads as "went down" in that frame.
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
        Buttons.Keys.Concat(Right).Concat(Left).Concat(Forward).Concat(Back)
            .Concat([KeyboardKey.F3, KeyboardKey.F12, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.LeftAlt, KeyboardKey.RightAlt]);

    /// <summary>Applies a frame's key changes, then the axes from the keys held now.</summary>
    public void Apply(IReadOnlyList<DeviceEvent> events, Func<KeyboardKey, bool> held)
    {
        foreach (var e in events)
        {
            if (e.Kind is not (DeviceEventKind.KeyDown or DeviceEventKind.KeyUp) || !Buttons.TryGetValue((KeyboardKey)e.Code, out var name))
            {
                continue;
            }

            if (AlsoPresses.TryGetValue((KeyboardKey)e.Code, out var second))
            {
                if (e.Kind == DeviceEventKind.KeyDown)
                {
                    _registry.PressButton(second);
                }
                else
                {
                    _registry.ReleaseButton(second);
                }
            }

            if (e.Kind == DeviceEventKind.KeyDown)
            {
                _registry.LastDevice = InputDeviceKind.KeyboardMouse;
                _registry.PressButton(name);
            }
            else if (!AnyOtherHeld(name, (KeyboardKey)e.Code, held))
            {
                _registry.ReleaseButton(name);
            }
        }

        _horizontal.Drive(_registry, Value(Right, held) - Value(Left, held));
        _vertical.Drive(_registry, Value(Forward, held) - Value(Back, held));
    }

    private static bool AnyOtherHeld(string name, KeyboardKey except, Func<KeyboardKey, bool> held)
    {
        foreach (var (key, n) in Buttons)
        {
            if (key != except && n == name && held(key))
            {
                return true;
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
