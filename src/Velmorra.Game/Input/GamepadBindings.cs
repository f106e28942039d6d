using Velmorra.Engine.Input;
using Velmorra.Game.Player;

namespace Velmorra.Game.Input;

/// <summary>
/// The game's pad layout. In play: A interact, B leave a hiding place, X drop, Y crouch, Start
/// pause; B and Start also skip a cutscene. In menus and panels the d-pad moves the focus, A
/// presses the focused widget and B goes back (<see cref="MenuFocus"/>).
/// </summary>
public static class GamepadBindings
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string MenuUp = "MenuUp";
    public const string MenuDown = "MenuDown";
    public const string MenuLeft = "MenuLeft";
    public const string MenuRight = "MenuRight";

    public static IReadOnlyDictionary<GamepadButton, string[]> Buttons { get; } = new Dictionary<GamepadButton, string[]>
    {
        [GamepadButton.South] = ["Interact", Submit],
        [GamepadButton.East] = ["Unhide", "Skip", Cancel],
        [GamepadButton.West] = ["Drop"],
        [GamepadButton.North] = ["Crouch"],
        [GamepadButton.Start] = ["Pause", "Skip"],
        [GamepadButton.DpadUp] = [MenuUp],
        [GamepadButton.DpadDown] = [MenuDown],
        [GamepadButton.DpadLeft] = [MenuLeft],
        [GamepadButton.DpadRight] = [MenuRight],
    };

    /// <summary>The mapping into a host's registry: left stick walks, right stick looks.</summary>
    public static GamepadInput For(InputRegistry registry) =>
        new(registry, Buttons, ("Horizontal", "Vertical"), (FirstPersonLook.LookHorizontalAxis, FirstPersonLook.LookVerticalAxis));
}
