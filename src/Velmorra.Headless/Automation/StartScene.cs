using System.Globalization;
using Velmorra.Engine.Hosting;
using Velmorra.Game.Meta;

namespace Velmorra.Automation;

/// <summary>
/// A run starts where the game starts: the start scene is loaded first so the objects that survive
/// it (the profile) are there, then the level is selected as the selection screen would, and only
/// then the asked-for scene replaces it, before any start step has run.
/// </summary>
internal static class StartScene
{
    public const string Name = "Start";

    /// <summary>What the selection screen shows first: act 0, standard mode, difficulty 0.</summary>
    public const string DefaultSelection = "0/STANDARD_MODE/0";

    /// <summary>Loads the start scene when the content has one; throws the loader's exception.</summary>
    public static void BringUp(EngineHost host)
    {
        if (host.Scenes.IsRegistered(Name))
        {
            host.Scenes.LoadNow(Name);
        }
    }

    /// <summary>
    /// Sets the profile's act and difficulty; a problem (for the exit-2 message) or null. Without a
    /// selection, a level scene of the catalogue gets its own act and mode at the first difficulty
    /// (a ghost level refuses a standard record), anything else the selection screen's first values.
    /// </summary>
    public static string? Select(string? selection, string? scene = null)
    {
        var profile = GameManager.Instance;
        if (profile == null)
        {
            return selection == null ? null : $"--select needs the profile of the '{Name}' scene, and there is none.";
        }

        var parts = (selection ?? DefaultFor(profile, scene)).Split('/');
        var act = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var mode = Enum.Parse<Modes>(parts[1]);
        var difficulty = int.Parse(parts[2], CultureInfo.InvariantCulture);
        var acts = profile.actChapters;
        if (act >= acts.Count)
        {
            return $"--select {selection}: there is no act {act}; the catalogue has {acts.Count} (0 to {acts.Count - 1}).";
        }

        profile.SetCurrentActChapter(act);
        var chapter = profile.currentActChapter!;
        var list = mode == Modes.GHOST_MODE ? chapter.ghostModeDifficultySos : chapter.standardDifficultySos;
        if (difficulty >= list.Count)
        {
            return $"--select {selection}: act {act} has no difficulty {difficulty} in {mode}; it has {list.Count} (0 to {list.Count - 1}).";
        }

        profile.currentSelectedLevel = profile.GetVelmorraSO(chapter.actId, mode, difficulty);
        return null;
    }

    private static string DefaultFor(GameManager profile, string? scene)
    {
        for (var i = 0; i < profile.actChapters.Count; i++)
        {
            var act = profile.actChapters[i];
            if (act.standardModeSceneName == scene || act.ghostModeSceneName == scene)
            {
                var mode = act.ghostModeSceneName == scene ? Modes.GHOST_MODE : Modes.STANDARD_MODE;
                return string.Create(CultureInfo.InvariantCulture, $"{i}/{mode}/0");
            }
        }

        return DefaultSelection;
    }
}
