using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Meta;

/// <summary>How a level refuses to be played with what it was given, instead of playing with zeros.</summary>
public static class LevelEntry
{
    public const string CouldNotOpenText = "This level could not be opened.";

    /// <summary>
    /// True (and the level is on its way back to the menu, its controller switched off) when the
    /// selected difficulty belongs to the other mode.
    /// </summary>
    public static bool Refuses(Behaviour controller, DifficultyVelmorraOstrelSO selected, Modes levelMode)
    {
        if (selected.mode == levelMode)
        {
            return false;
        }

        var host = controller.Host;
        host.Log.Error(
            $"{controller.GameObject.Scene.Name}: the selected difficulty \"{selected.difficultyName}\" belongs to {selected.mode}, " +
            $"this level plays {levelMode}; back to the menu.");
        controller.Enabled = false;
        MenuNotice.For(host).ReturnToMenu(CouldNotOpenText);
        return true;
    }
}
