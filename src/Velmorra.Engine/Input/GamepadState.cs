using System.Numerics;

namespace Velmorra.Engine.Input;

/// <summary>One look at a pad: its sticks (−1..1 each, y up) and the buttons held.</summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, Vector2 RightStick, GamepadButton Held)
{
    public static GamepadState Disconnected => default;
}
