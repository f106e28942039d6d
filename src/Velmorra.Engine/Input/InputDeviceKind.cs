namespace Velmorra.Engine.Input;

/// <summary>What the player last played with: prompts name that device's buttons.</summary>
public enum InputDeviceKind
{
    Touch,
    KeyboardMouse,
    Gamepad,
}
