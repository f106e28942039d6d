using System.Collections;
using System.Globalization;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;

namespace Velmorra.Game.GhostMode;

/// <summary>
/// Runs one ghost-mode level: the escape timer with its alerts, the prey counter, the win and
/// the loss, pause, settings and ambient sounds. The overlays are in the other half of the class.
/// </summary>
public partial class GhostModeGameplayManager : LevelFlowController<GhostModeGameplayManager>
{
    public PlayerGhostController player = null!;
    public AudioSource audioSource2D = null!;
    public bool stopCounting;
    public MessageUI messageUI = null!;
    public int preyHuntedCount;
    public float currentTimeHumanEscape;
    public float midTime;
    public float almostLoseTime;
    public bool hasAlertMid;
    public bool hasAlertAlmostLose;
    public bool hasLost;
    public AudioClip? midTimeAlert;
    public AudioClip? almostLoseAlert;
    public AudioClip? loseAlert;
    public TextLabel preyAmountText = null!;
    public HumanHideTeleport humanHideTeleport = null!;
    public DifficultyVelmorraOstrelSO? difficulty;
    public int preyAmountNeeded;
    public float playerGhostMovementSpeed;

    // The reward and the progress are paid once per level, however often the win panel is
    // shown again (the ending cutscene shows it a second time).
    private bool _winPaid;

    // Once won, the prey can no longer escape: the timer stops so no loss shows over the win.
    private bool _won;

    private bool _gameOverStarted;

    // The consolation is paid once: by the game-over sequence, or on leaving before it got there.
    private bool _consolationPaid;

    /// <summary>Won or lost: the level has its one ending, and there is no pause any more.</summary>
    public bool LevelOver => _won || hasLost || _gameOverStarted;

    protected override void Awake()
    {
        BecomeInstance();
        ReadFromDifficulty();
    }

    public void ReadFromDifficulty()
    {
        if (GameManager.In(Host) is { currentSelectedLevel: not null } profile)
        {
            if (LevelEntry.Refuses(this, profile.currentSelectedLevel, Modes.GHOST_MODE))
            {
                return;
            }

            difficulty = profile.currentSelectedLevel;
        }

        if (difficulty == null)
        {
            Debug.Error("GhostModeGameplayManager: no difficulty selected and none preset in the scene.");
            return;
        }

        currentTimeHumanEscape = difficulty.timePreyEscape;
        preyAmountNeeded = difficulty.enemyAmount;
        midTime = 0.5f * difficulty.timePreyEscape;
        almostLoseTime = 0.1f * difficulty.timePreyEscape;
        playerGhostMovementSpeed = difficulty.playerMovementSpeed;
        UpdatePreyAmountText();
    }

    protected override void Start()
    {
        ShowMessage("Catch your prey");
        UpdatePreyAmountText();

        var (delay, interval) = LevelFlowCore.DrawRandomSfxTimes(Random);
        InvokeRepeating(nameof(PlayRandomSfx), delay, interval);

        if (hideCursor)
        {
            Host.Cursor.Lock();
        }

        Time.TimeScale = 1f;
        player.locked = true;
        pausePanel.SetActive(false);
        fadeScreen.Play("FadeOut");

        ReadPlayerSettings();

        Respawn();
    }

    protected override void Update()
    {
        ControllGame();
        PreyEscaping();
    }

    // Late, so an ending that stopped in this frame's animation step has its panel before the next touch.
    protected override void LateUpdate() => ShowWinPanelAfterEnding();

    public void UpdatePreyAmountText()
    {
        if (preyAmountText == null)
        {
            return;
        }

        preyAmountText.Text = string.Format(
            CultureInfo.InvariantCulture, "Prey Hunted: {0} / {1}", preyHuntedCount, preyAmountNeeded);
    }

    public void ControllGame()
    {
        if (Input.GetButtonDown("Pause") && !LevelOver)
        {
            PauseGame();
        }
    }

    public void PreyEscaping()
    {
        if (stopCounting || _won)
        {
            return;
        }

        currentTimeHumanEscape -= Time.DeltaTime;

        if (!hasAlertMid && currentTimeHumanEscape <= midTime)
        {
            audioSource2D.PlayOneShot(midTimeAlert);
            hasAlertMid = true;
            ShowMessage("Prey is trying to escape");
        }

        if (!hasAlertAlmostLose && currentTimeHumanEscape <= almostLoseTime)
        {
            audioSource2D.PlayOneShot(almostLoseAlert);
            dangerAmbient.Play();
            hasAlertAlmostLose = true;
            ShowMessage("Prey is almost escaping!!");
        }

        if (!hasLost && currentTimeHumanEscape <= 0f)
        {
            audioSource2D.PlayOneShot(loseAlert);
            hasLost = true;
            player.locked = true;
            player.lockedMovement = true;
            ActivateGameOverPanel();

            // The panel's buttons only leave; the game is over now, whichever of them the player takes.
            GameOver();
        }
    }

    public void PauseGame()
    {
        if (!pause && LevelOver)
        {
            return;
        }

        TogglePause();
    }

    public void GameOver()
    {
        // Started once; and a won level has had its ending.
        if (_gameOverStarted || _won)
        {
            return;
        }

        _gameOverStarted = true;
        StartCoroutine(GameOverCor());
    }

    public IEnumerator GameOverCor()
    {
        yield return new WaitForSeconds(3f);
        PayConsolation();
        HushForGameOver();
        ScreenFade(0);
    }

    public void GameWin()
    {
        // A catch that ends after the prey escaped counts for nothing, and the ghost stays held.
        if (hasLost || _gameOverStarted)
        {
            player.locked = true;
            player.lockedMovement = true;
            return;
        }

        if (_won)
        {
            return;
        }

        preyHuntedCount++;
        UpdatePreyAmountText();
        if (preyHuntedCount >= preyAmountNeeded)
        {
            GameWinPanel();
        }
        else
        {
            humanHideTeleport.isFindingAnotherPrey = true;
        }
    }

    public void GameWinPanel()
    {
        // Lost first: the loss is the ending, and nothing is paid for a win.
        if (hasLost || _gameOverStarted)
        {
            return;
        }

        if (_won && _heldForEnding.Count > 0)
        {
            // The ending's last event: the panel follows once the ending has gone (its touch would catch the button's).
            return;
        }

        _won = true;
        var pay = !_winPaid;
        _winPaid = true;
        if (pay)
        {
            ShowPaid(gameWinPaidText, Profile?.IncreaseMoney());
        }

        gameControllPanel.SetActive(false);
        gameWinPanel.SetActive(true);
        HoldWinPanelForEnding();
        player.GameObject.SetActive(false);
        if (pay)
        {
            Profile?.IncreaseLevelProgress();
        }
    }

    // A hunt has no save of its own: however it ends, the house's saved night (the menu's "HasSaveGame")
    // is left as it was, so playing the ghost never takes away the player's Continue.
    public void MainMenuExit(int saveGame)
    {
        if (!LevelFlowCore.IsSaveChoice(saveGame))
        {
            return;
        }

        // Leaving before the game-over sequence paid: pay now, so every way out pays the same.
        if (_gameOverStarted)
        {
            PayConsolation();
        }

        LevelFlowCore.GoToMenu(Host);
    }

    protected override void SetSensitivity(float value) => player.mouseSensetivity = value;

    private void PayConsolation()
    {
        if (_consolationPaid)
        {
            return;
        }

        _consolationPaid = true;
        ShowPaid(gameOverPaidText, Profile?.IncreaseMoneyLose());
    }

    // Without a profile (a level started on its own) nothing is paid.
    private GameManager? Profile => GameManager.In(Host);

    private void ShowMessage(string text)
    {
        messageUI.GameObject.SetActive(true);
        messageUI.SetMessage(text);
    }
}
