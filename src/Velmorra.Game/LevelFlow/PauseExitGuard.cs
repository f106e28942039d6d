using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Velmorra.Game.LevelFlow;

/// <summary>
/// The pause panel's "Main menu" while a saved night waits in the menu: leaving this way forgets
/// it (only "Save and exit" keeps one), so the first press says so on this label and the second
/// one leaves. With no saved night the press leaves at once. Closing the panel takes it back.
/// Only the house's flow asks it; a ghost hunt leaves the saved night alone, so its panel never warns.
/// </summary>
public sealed class PauseExitGuard : Behaviour
{
    public const string Warning = "Your saved night will be lost: press again.";

    public TextLabel? warningText;

    /// <summary>True after a press that warned, until the panel closes.</summary>
    public bool warned;

    protected override void Awake() => warningText ??= GetComponent<TextLabel>();

    protected override void OnEnable() => Clear();

    protected override void OnDisable() => Clear();

    /// <summary>True when leaving may go ahead; otherwise shows the warning and holds the player back once.</summary>
    public bool MayLeave()
    {
        if (warned || !SavedNightWaits())
        {
            return true;
        }

        warned = true;
        if (warningText != null)
        {
            warningText.Text = Warning;
        }

        return false;
    }

    private bool SavedNightWaits() => Host.Prefs.HasKey(PreferenceKeys.HasSaveGame) && Host.Prefs.GetInt(PreferenceKeys.HasSaveGame) == 1;

    private void Clear()
    {
        warned = false;
        if (warningText != null)
        {
            warningText.Text = string.Empty;
        }
    }
}
