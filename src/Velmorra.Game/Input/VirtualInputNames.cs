namespace Velmorra.Game.Input;

/// <summary>The virtual axes and buttons the game reads; the touch controls and the desktop keys feed them.</summary>
public static class VirtualInputNames
{
    /// <summary>The stick's two, then a right stick's look (a gamepad's).</summary>
    public static IReadOnlyList<string> Axes { get; } = ["Horizontal", "Vertical", "LookHorizontal", "LookVertical"];

    /// <summary>The on-screen buttons' five, then "Skip" (a cutscene: Escape, Space, a pad's B).</summary>
    public static IReadOnlyList<string> Buttons { get; } = ["Pause", "Crouch", "Interact", "Drop", "Unhide", "Skip"];
}
