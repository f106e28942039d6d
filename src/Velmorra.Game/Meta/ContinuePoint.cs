using Velmorra.Engine.Hosting;

namespace Velmorra.Game.Meta;

/// <summary>
/// The selection a saved level was played with (act, mode, difficulty, scene), stored beside the
/// save so that Continue plays it again as it was, whatever the menu was showing since.
/// </summary>
public static class ContinuePoint
{
    public const string SceneKey = "SaveLevel";
    public const string ActKey = "SaveAct";
    public const string ModeKey = "SaveMode";
    public const string DifficultyKey = "SaveDifficulty";

    /// <summary>Called as a level saves: its scene and the profile's current selection.</summary>
    public static void Remember(EngineHost host)
    {
        var profile = GameManager.Instance;
        var act = profile?.currentActChapter;
        var level = profile?.currentSelectedLevel;
        if (act == null || level == null)
        {
            return;
        }

        var prefs = host.Prefs;
        prefs.SetString(SceneKey, host.Scenes.ActiveScene.Name);
        prefs.SetInt(ActKey, act.actId);
        prefs.SetInt(ModeKey, (int)level.mode);
        prefs.SetInt(DifficultyKey, level.difficultyId);
    }

    /// <summary>
    /// Puts the saved selection back into the profile and gives the scene to continue. Without a
    /// stored selection (a save of an older build) the scene is "LastLevel" (or the fallback) and
    /// the selection its act and mode in the catalogue, first difficulty.
    /// </summary>
    public static string Restore(EngineHost host, string fallbackScene)
    {
        var prefs = host.Prefs;
        var profile = GameManager.Instance;
        if (prefs.HasKey(SceneKey) && prefs.HasKey(ActKey) && prefs.HasKey(ModeKey) && prefs.HasKey(DifficultyKey))
        {
            var scene = prefs.GetString(SceneKey);
            var (act, mode, difficulty) = (prefs.GetInt(ActKey), (Modes)prefs.GetInt(ModeKey), prefs.GetInt(DifficultyKey));
            if (profile == null || Select(profile, act, mode, difficulty))
            {
                return scene;
            }

            host.Log.Error($"The saved selection (act {act}, mode {(int)mode}, difficulty {difficulty}) is not in the catalogue; continuing '{scene}' by its scene.");
            SelectByScene(profile, scene);
            return scene;
        }

        var last = prefs.HasKey(PreferenceKeys.LastLevel) ? prefs.GetString(PreferenceKeys.LastLevel) : fallbackScene;
        if (profile != null)
        {
            SelectByScene(profile, last);
        }

        return last;
    }

    private static bool Select(GameManager profile, int actId, Modes mode, int difficulty)
    {
        var position = profile.actChapters.FindIndex(a => a.actId == actId);
        if (position < 0 || mode is not (Modes.STANDARD_MODE or Modes.GHOST_MODE))
        {
            return false;
        }

        var act = profile.actChapters[position];
        var list = mode == Modes.GHOST_MODE ? act.ghostModeDifficultySos : act.standardDifficultySos;
        if (difficulty < 0 || difficulty >= list.Count)
        {
            return false;
        }

        profile.SetCurrentActChapter(position);
        profile.currentSelectedLevel = list[difficulty];
        return true;
    }

    private static void SelectByScene(GameManager profile, string scene)
    {
        foreach (var act in profile.actChapters)
        {
            if (act.standardModeSceneName == scene || act.ghostModeSceneName == scene)
            {
                Select(profile, act.actId, act.ghostModeSceneName == scene ? Modes.GHOST_MODE : Modes.STANDARD_MODE, 0);
                return;
            }
        }
    }
}
