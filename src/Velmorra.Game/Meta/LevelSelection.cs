using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>
/// The selection screen: browses acts, modes and difficulties, writes the choice into the profile
/// and lets the start button play an unlocked difficulty or sell a locked one.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public const string StandardModeDesc = "Play as human, escape from the haunted house, BEWARE OF GHOST!";
    public const string GhostModeDesc = "Become the most terrifying ghost! Hunt your prey before they escaped!";
    public const string UnlockGhostModeText = "Unlock Ghost Mode?";
    public const string NeedMoreText = "Need more Voziriduzu!";
    public const string UnlockPreviousText = "Unlock previous difficulty first!";

    public Button? leftActSelect;
    public Button? rightActSelect;
    public Image? actImage;
    public TextLabel? actTitleText;
    public int currentActId;
    public Modes currentMode;
    public Button? standardModeButton;
    public Button? ghostModeButton;
    public CanvasGroup? standardModeCanvasGroup;
    public CanvasGroup? ghostModeCanvasGroup;
    public TextLabel? modeDescText;
    public Button? leftDifficultySelect;
    public Button? rightDifficultySelect;
    public int currentDifficultyId;
    public TextLabel? difficultyNameText;
    public TextLabel? difficultyDescText;
    public StartGameButton startGameButton = null!;

    private static GameManager Profile =>
        GameManager.Instance ?? throw new InvalidOperationException("The selection screen needs the profile of the start scene.");

    private ActChapterSO ShownAct => Profile.actChapters[currentActId];

    protected override void Start()
    {
        currentDifficultyId = 0;
        currentActId = 0;
        currentMode = Modes.STANDARD_MODE;
        OnClickChangeActChapter(false);
        OnClickChangeDifficulty(false);
        OnClickChangeMode(0);
        Profile.SetCurrentActChapter(currentActId);
    }

    public void OnClickChangeActChapter(bool rightButton)
    {
        var last = Profile.actChapters.Count - 1;
        var act = Math.Clamp(currentActId + (rightButton ? 1 : -1), 0, last);
        // Another act's list starts again at its first difficulty: the position on the old one
        // meant nothing there (it opened the manor on a locked Nightmare).
        if (act != currentActId)
        {
            currentDifficultyId = 0;
        }

        currentActId = act;
        ChangeActChapter();
    }

    public void ChangeActChapter()
    {
        // The ghost tab is only ever up on an act whose ghost mode is owned (or not for sale yet).
        if (currentMode == Modes.GHOST_MODE && !GhostModeOpen(currentActId))
        {
            currentMode = Modes.STANDARD_MODE;
        }

        Refresh();
        Profile.SetCurrentActChapter(currentActId);
    }

    public void OnClickChangeDifficulty(bool rightButton)
    {
        currentDifficultyId = Math.Clamp(currentDifficultyId + (rightButton ? 1 : -1), 0, Math.Max(0, ShownList.Count - 1));
        ChangeDifficulty();
    }

    public void ChangeDifficulty() => Refresh();

    /// <summary>Bound to the mode buttons: 0 for standard, 1 for ghost.</summary>
    public void OnClickChangeMode(int mode)
    {
        var chosen = (Modes)mode;
        if (chosen == Modes.GHOST_MODE && !GhostModeOpen(currentActId))
        {
            OfferGhostMode();
            return;
        }

        currentMode = chosen;
        ChangeMode();
    }

    public void ChangeMode() => Refresh();

    /// <summary>Opens the popup selling the shown act's ghost mode; bought, the screen switches to it.</summary>
    public void OfferGhostMode()
    {
        var popup = MainMenu.Instance?.buyPopupCanvas;
        if (popup == null)
        {
            Debug.Error("LevelSelection: the menu has no ghost-mode purchase popup.");
            return;
        }

        var act = ShownAct;
        popup.Offer(UnlockGhostModeText, act.ghostModePrice, Profile.voziriduzuIcon, () =>
        {
            if (!popup.TryBuyGhostMode())
            {
                return false;
            }

            // Straight onto what was just bought: its first difficulty, now open.
            currentMode = Modes.GHOST_MODE;
            currentDifficultyId = 0;
            ChangeMode();
            return true;
        });
    }

    /// <summary>
    /// Every field of the panel from the catalogue and the profile: act, mode, difficulty and the
    /// start button. Whatever changed, nothing shown is left over from before.
    /// </summary>
    public void Refresh()
    {
        var act = ShownAct;
        if (actImage != null)
        {
            actImage.Sprite = act.ActScreenshot;
        }

        if (actTitleText != null)
        {
            actTitleText.Text = act.ActName;
        }

        var ghost = currentMode == Modes.GHOST_MODE;
        if (ghostModeCanvasGroup != null)
        {
            ghostModeCanvasGroup.Alpha = ghost ? 1f : 0.5f;
        }

        if (standardModeCanvasGroup != null)
        {
            standardModeCanvasGroup.Alpha = ghost ? 0.5f : 1f;
        }

        if (modeDescText != null)
        {
            modeDescText.Text = ghost ? GhostModeDesc : StandardModeDesc;
        }

        var record = ShownRecord();
        if (difficultyNameText != null)
        {
            difficultyNameText.Text = record.difficultyName;
        }

        if (difficultyDescText != null)
        {
            difficultyDescText.Text = record.difficultyDesc;
        }

        // The arrows at the ends of the lists are dead, and look it.
        ButtonLook.SetLive(leftActSelect, currentActId > 0);
        ButtonLook.SetLive(rightActSelect, currentActId < Profile.actChapters.Count - 1);
        ButtonLook.SetLive(leftDifficultySelect, currentDifficultyId > 0);
        ButtonLook.SetLive(rightDifficultySelect, currentDifficultyId < ShownList.Count - 1);
        CheckUnlockLevel();
    }

    public void CheckUnlockLevel()
    {
        var profile = Profile;
        var level = ShownRecord();
        profile.currentSelectedLevel = level;
        var progress = Progress(currentActId, currentMode);
        if (ShownAct.IsComingSoon(currentMode))
        {
            startGameButton.SetComingSoon();
        }
        else if (progress - 1 >= currentDifficultyId)
        {
            startGameButton.SetPlayButton();
        }
        else
        {
            startGameButton.SetBuyButton(level.priceInstantUnlock, profile.voziriduzuIcon);
        }
    }

    /// <summary>Whether the shown act's mode is still to come (nothing of it is sold or started).</summary>
    public bool ShownModeComingSoon => ShownAct.IsComingSoon(currentMode);

    /// <summary>Whether the shown mode is a ghost mode not bought yet for the shown act.</summary>
    public bool ShownGhostModeLocked => currentMode == Modes.GHOST_MODE && GhostModeProgress(currentActId) <= 0;

    public string GetLevelSceneName()
    {
        var act = Profile.currentActChapter ?? ShownAct;
        return currentMode == Modes.GHOST_MODE ? act.ghostModeSceneName : act.standardModeSceneName;
    }

    /// <summary>For a control bound in the scene: starts the shown level without the start effects.</summary>
    public void OnClickPlayButton()
    {
        if (!ShownModeComingSoon)
        {
            MainMenu.Instance?.StartGame(GetLevelSceneName());
        }
    }

    /// <summary>The shown difficulty's record, as the profile looks it up.</summary>
    internal DifficultyVelmorraOstrelSO ShownRecord()
    {
        // Another act or mode may have a shorter list; keep the position on it rather than fail.
        var length = ShownList.Count;
        if (currentDifficultyId >= length)
        {
            currentDifficultyId = Math.Max(0, length - 1);
        }

        return Profile.GetVelmorraSO(currentActId, currentMode, currentDifficultyId);
    }

    private List<DifficultyVelmorraOstrelSO> ShownList =>
        currentMode == Modes.GHOST_MODE ? ShownAct.ghostModeDifficultySos : ShownAct.standardDifficultySos;

    private static int GhostModeProgress(int act) => Progress(act, Modes.GHOST_MODE);

    // Owned, or shown as coming soon (which sells nothing).
    private bool GhostModeOpen(int act) =>
        GhostModeProgress(act) > 0 || Profile.actChapters[act].ghostModeComingSoon;

    /// <summary>The progress counter of an act and mode; 0 for acts that have none.</summary>
    private static int Progress(int act, Modes mode) => Profile.GetProgress(act, mode);

}
