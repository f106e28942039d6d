using System.Numerics;

namespace Velmorra.Engine.Input;

/// <summary>
/// A pad into the virtual registry: its buttons press and release named buttons (one pad button
/// may press several names), the left stick shares the walking axes with the on-screen stick, and
/// the right stick writes the look axes. Fed one <see cref="GamepadState"/> per look at the device;
/// a press and release between two looks is the device's to keep.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>Stick travel below this reads as rest (worn sticks never quite centre).</summary>
    public const float DeadZone = 0.2f;

    private readonly InputRegistry _registry;
    private readonly IReadOnlyDictionary<GamepadButton, string[]> _buttons;
    private readonly SharedAxis _moveX;
    private readonly SharedAxis _moveY;
    private readonly string _lookX;
    private readonly string _lookY;
    private GamepadButton _held;
    private bool _looking;

    public GamepadInput(InputRegistry registry, IReadOnlyDictionary<GamepadButton, string[]> buttons, (string X, string Y) moveAxes, (string X, string Y) lookAxes)
    {
        _registry = registry;
        _buttons = buttons;
        _moveX = new SharedAxis(moveAxes.X);
        _moveY = new SharedAxis(moveAxes.Y);
        (_lookX, _lookY) = lookAxes;
    }

    public void Apply(GamepadState state)
    {
        var held = state.Connected ? state.Held : GamepadButton.None;
        var changed = held ^ _held;
        if (changed != GamepadButton.None)
        {
            foreach (var (button, names) in _buttons)
            {
                if ((changed & button) == 0)
                {
                    continue;
                }

                var down = (held & button) != 0;
                foreach (var name in names)
                {
                    if (down)
                    {
                        _registry.PressButton(name);
                    }
                    else
                    {
                        _registry.ReleaseButton(name);
                    }
                }
            }

            if ((held & ~_held) != GamepadButton.None)
            {
                _registry.LastDevice = InputDeviceKind.Gamepad;
            }

            _held = held;
        }

        var move = state.Connected ? Filter(state.LeftStick) : Vector2.Zero;
        var look = state.Connected ? Filter(state.RightStick) : Vector2.Zero;
        if (move != Vector2.Zero || look != Vector2.Zero)
        {
            _registry.LastDevice = InputDeviceKind.Gamepad;
        }

        _moveX.Drive(_registry, move.X);
        _moveY.Drive(_registry, move.Y);

        // Nobody else writes the look axes; leave them alone while the pad rests.
        if (look != Vector2.Zero || _looking)
        {
            _registry.SetAxis(_lookX, look.X);
            _registry.SetAxis(_lookY, look.Y);
            _looking = look != Vector2.Zero;
        }
    }

    /// <summary>A radial dead zone, the rest rescaled so the value still reaches 1 at full travel.</summary>
    public static Vector2 Filter(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }

        var length = stick.Length();
        if (length <= DeadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * scaled;
    }
}
