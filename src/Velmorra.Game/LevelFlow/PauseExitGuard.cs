using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Velmorra.Game.LevelFlow;

/// <summary>
/// The pause panel's "Main menu" while a saved night waits in the menu: leaving this way forgets
/// it (only "Save and exit" keeps one), so the first press says so and the second one leaves.
/// With no saved night the press leaves at once. Closing the pause panel takes the warning back.
/// </summary>
public sealed class PauseExitGuard : Behaviour
{
    public const string Warning = "Your saved night will be lost. Press again to leave.";

    public TextLabel? warningText;

    /// <summary>Bound to the level's way out (its flow's MainMenuExit(0)).</summary>
    public SceneEvent leave = new();

    /// <summary>True after a first press that warned, until the panel closes.</summary>
    public bool warned;

    protected override void OnEnable() => Reset();

    protected override void OnDisable() => Reset();

    public void Press()
    {
        if (!warned && SavedNightWaits())
        {
            warned = true;
            if (warningText != null)
            {
                warningText.Text = Warning;
            }

            return;
        }

        leave.Invoke();
    }

    private bool SavedNightWaits() => Host.Prefs.HasKey(PreferenceKeys.HasSaveGame) && Host.Prefs.GetInt(PreferenceKeys.HasSaveGame) == 1;

    private void Reset()
    {
        warned = false;
        if (warningText != null)
        {
            warningText.Text = string.Empty;
        }
    }
}
