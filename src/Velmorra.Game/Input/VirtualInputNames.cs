namespace Velmorra.Game.Input;

/// <summary>The virtual axes and buttons the game reads; the touch controls and the desktop keys feed them.</summary>
public static class VirtualInputNames
{
    public static IReadOnlyList<string> Axes { get; } = ["Horizontal", "Vertical"];

    public static IReadOnlyList<string> Buttons { get; } = ["Pause", "Crouch", "Interact", "Drop", "Unhide"];
}
