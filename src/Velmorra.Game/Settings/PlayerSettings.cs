using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Persistence;

namespace Velmorra.Game.Settings;

/// <summary>
/// The settings every player can change besides volume, sensitivity and quality: their preference
/// keys, defaults (the game as it always looked) and ranges. A value out of range in the store
/// (an older build, a hand-edited file) reads as the nearest allowed one.
/// </summary>
public static class PlayerSettings
{
    public const string CaptionsKey = "Captions";
    public const string FlashIntensityKey = "FlashIntensity";
    public const string FilmGrainKey = "FilmGrain";
    public const string FieldOfViewKey = "FieldOfView";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";

    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 90f;

    /// <summary>Captions of the sounds that matter for hiding; off unless asked for.</summary>
    public static bool Captions(PreferenceStore prefs) => prefs.GetInt(CaptionsKey, 0) == 1;

    /// <summary>How strong full-screen flashes (the blood pulse, the catch's red) are, 0..1; 1 by default.</summary>
    public static float FlashIntensity(PreferenceStore prefs) => Unit(prefs.GetFloat(FlashIntensityKey, 1f), 1f);

    public static bool FilmGrain(PreferenceStore prefs) => prefs.GetInt(FilmGrainKey, 1) != 0;

    /// <summary>The player's field of view in degrees, or null to keep each camera's own.</summary>
    public static float? FieldOfView(PreferenceStore prefs)
    {
        if (!prefs.HasKey(FieldOfViewKey))
        {
            return null;
        }

        var fov = prefs.GetFloat(FieldOfViewKey, MinFieldOfView);
        return float.IsFinite(fov) ? Math.Clamp(fov, MinFieldOfView, MaxFieldOfView) : null;
    }

    public static float MusicVolume(PreferenceStore prefs) => Unit(prefs.GetFloat(MusicVolumeKey, 1f), 1f);

    public static float EffectsVolume(PreferenceStore prefs) => Unit(prefs.GetFloat(EffectsVolumeKey, 1f), 1f);

    /// <summary>Hands the host-wide settings to the engine: the music and effects volumes and the film grain.</summary>
    public static void ApplyHostWide(EngineHost host)
    {
        var prefs = host.Prefs;
        var audio = AudioSystem.For(host);
        audio.MusicVolume = MusicVolume(prefs);
        audio.EffectsVolume = EffectsVolume(prefs);
        host.Quality.FilmGrain = FilmGrain(prefs);
    }

    private static float Unit(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
}
