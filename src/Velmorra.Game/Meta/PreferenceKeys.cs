namespace Velmorra.Game.Meta;

/// <summary>The preference keys the menu and the levels share, spelled once.</summary>
public static class PreferenceKeys
{
    /// <summary>The master volume, 0 to 1 (float).</summary>
    public const string Volume = "Volume";

    /// <summary>The look sensitivity (float).</summary>
    public const string Sensitivity = "Sensitivity";

    /// <summary>1 while a level was left with "save and exit" and can be continued (int).</summary>
    public const string HasSaveGame = "HasSaveGame";

    /// <summary>The scene the loading scene opens next (string).</summary>
    public const string SceneName = "SceneName";

    /// <summary>The level scene last started from the menu (string).</summary>
    public const string LastLevel = "LastLevel";

    /// <summary>1 when the level being opened continues from the save file (int).</summary>
    public const string LoadGame = "LoadGame";

    /// <summary>What the volume reads as before the player has set it.</summary>
    public const float DefaultVolume = 1f;

    /// <summary>What the sensitivity reads as before the player has set it.</summary>
    public const float DefaultSensitivity = 50f;
}
