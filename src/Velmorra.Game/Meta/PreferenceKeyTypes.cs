using Velmorra.Game.Player;

namespace Velmorra.Game.Meta;

/// <summary>
/// The type of every preference key the game reads. The readers test for a key before reading
/// it, so a value of another type (a copied or hand-edited file) must read as absent, not as 0.
/// </summary>
public static class PreferenceKeyTypes
{
    public static IReadOnlyDictionary<string, Type> All { get; } = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [PreferenceKeys.Volume] = typeof(float),
        [PreferenceKeys.Sensitivity] = typeof(float),
        [PreferenceKeys.HasSaveGame] = typeof(int),
        [PreferenceKeys.SceneName] = typeof(string),
        [PreferenceKeys.LastLevel] = typeof(string),
        [PreferenceKeys.LoadGame] = typeof(int),
        [ContinuePoint.SceneKey] = typeof(string),
        [ContinuePoint.ActKey] = typeof(int),
        [ContinuePoint.ModeKey] = typeof(int),
        [ContinuePoint.DifficultyKey] = typeof(int),
        [Settings.PlayerSettings.CaptionsKey] = typeof(int),
        [Settings.PlayerSettings.FlashIntensityKey] = typeof(float),
        [Settings.PlayerSettings.FilmGrainKey] = typeof(int),
        [Settings.PlayerSettings.FieldOfViewKey] = typeof(float),
        [Settings.PlayerSettings.MusicVolumeKey] = typeof(float),
        [Settings.PlayerSettings.EffectsVolumeKey] = typeof(float),
        [HeadBob.Key] = typeof(int),
    };
}
