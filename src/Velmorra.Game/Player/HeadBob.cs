using Velmorra.Engine.Persistence;

namespace Velmorra.Game.Player;

/// <summary>
/// The walking sway of the first-person camera, and the preference that turns it off
/// ("HeadBob": 1 on, 0 off; absent reads as on, the game as it always moved).
/// </summary>
public static class HeadBob
{
    public const string Key = "HeadBob";

    public static bool IsOn(PreferenceStore prefs) => prefs.GetInt(Key, 1) != 0;

    public static void Set(PreferenceStore prefs, bool on) => prefs.SetInt(Key, on ? 1 : 0);
}
