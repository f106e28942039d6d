using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;

namespace Velmorra.Game.Player;

/// <summary>
/// The key or pad button that presses a virtual button, as a prompt names it for the device the
/// player last used. On a touch screen the lit on-screen button says it, so there is none.
/// These follow the desktop key bindings and the gamepad mapping.
/// </summary>
public static class PromptGlyphs
{
    public static readonly IReadOnlyDictionary<string, string> Keys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Interact"] = "E",
        ["Crouch"] = "C",
        ["Drop"] = "Q",
        ["Unhide"] = "Space",
        ["Pause"] = "Esc",
    };

    public static readonly IReadOnlyDictionary<string, string> Pad = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Interact"] = "A",
        ["Unhide"] = "B",
        ["Crouch"] = "Y",
        ["Drop"] = "X",
        ["Pause"] = "Start",
    };

    public static string For(EngineHost host, string button)
    {
        var table = host.Input.LastDevice switch
        {
            InputDeviceKind.KeyboardMouse => Keys,
            InputDeviceKind.Gamepad => Pad,
            _ => null,
        };
        return table != null && table.TryGetValue(button, out var glyph) ? glyph : string.Empty;
    }
}
