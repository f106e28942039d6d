using System.Collections;
using System.Globalization;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;
using Velmorra.Game.Player;

namespace Velmorra.Game.LevelFlow;

/// <summary>
/// Runs one standard-mode level: lives, respawns, game over, win, pause, settings, hints and
/// ambient sounds. The overlays and cutscenes it drives are in the other half of this class.
/// </summary>
public partial class GameplayManager : LevelFlowController<GameplayManager>
{
    public int lifeCount;
    public PlayerController player = null!;
    public Inventory inventory = null!;
    public Enemy.Enemy enemy = null!;
    public float enemySpeed;
    public Transform enemySpawnPoint = null!;
    public GameObject gameOverFinalCutscene = null!;
    public bool gotSecretEnding;
    public HintButton? hintButton;
    public int currentHintIndex;
    public string currentHint = string.Empty;
    public List<string> allHints = new();
    public SceneEvent onChangeHint = new();
    public GameObject? cutsceneOpening;
    public GameObject? cutsceneEndingWinning;
    public GameObject? cutsceneSecretEndingWinning;

    /// <summary>The win panel's lines, reworded for the secret ending when it played.</summary>
    public TextLabel? gameWinTitle;
    public TextLabel? gameWinText;
    public string secretWinTitle = string.Empty;
    public string secretWinText = string.Empty;
    public GameObject audioGroup = null!;
    public ClipPlayer lifesCountScreen = null!;
    public string fadeDieAnimName = string.Empty;
    public string fadeHideDieAnimName = string.Empty;
    public GameObject? mobileControllPanel;
    public Image? dropImage;
    public Image? standImage;
    public Image? crouchImage;
    public Image? hidePlaceExitImage;
    public Image? interactImage;
    public Animator fadeScreenAnim = null!;
    public MessageUI? messageUI;

    // Both drawn once per level: the first delay (10..14 s) and the interval (20..59 s).
    private float _randomSfxDelay;
    private float _randomSfxInterval;

    // From the moment she catches the player until the lives decision.
    private bool _dying;

    // Won or game over: the level has its one ending and its one payment.
    private bool _ended;

    // "Pause" pressed while a cutscene held the screen: the panel opens when it ends.
    private bool _pauseWhenCutsceneEnds;

    /// <summary>Whether the player is being killed or the level is over: no pause, and no save of the state from before.</summary>
    public bool PlayerDyingOrLevelOver => _dying || _ended;

    protected override void Awake()
    {
        BecomeInstance();
        InitializeDifficulty();
    }


    public void InitializeDifficulty()
    {
        var level = GameManager.Instance!.currentSelectedLevel!;
        if (LevelEntry.Refuses(this, level, Modes.STANDARD_MODE))
        {
            return;
        }

        lifeCount = level.lifeAmount;
        enemySpeed = level.enemyMovementSpeed;
    }

    protected override void Start()
    {
        PlayStartCutscene();
        SetHint(0);

        (_randomSfxDelay, _randomSfxInterval) = LevelFlowCore.DrawRandomSfxTimes(Random);
        InvokeRepeating(nameof(PlayRandomSfx), _randomSfxDelay, _randomSfxInterval);

        if (hideCursor)
        {
            Host.Cursor.Lock();
        }

        Time.TimeScale = 1f;
        player.locked = true;
        enemy.GameObject.SetActive(false);
        pausePanel.SetActive(false);
        fadeScreen.Play("Fade");
        ShowLivesCounter();
        StartCoroutine(WaitRestart());

        ReadPlayerSettings();
    }

    protected override void Update() => ControllGame();

    public void ControllGame()
    {
        if (Input.GetButtonDown("Pause"))
        {
            PauseGame();
        }
        else if (_pauseWhenCutsceneEnds && !CutscenePlaying)
        {
            _pauseWhenCutsceneEnds = false;
            if (!pause)
            {
                PauseGame();
            }
        }
    }

    public void PauseGame()
    {
        if (!pause && PlayerDyingOrLevelOver)
        {
            // Nothing to pause for: a save from here would bring back the life she just took.
            return;
        }

        if (!pause && CutscenePlaying)
        {
            // Escape both pauses and skips: over a cutscene it skips, and nothing waits to pause.
            if (Input.GetButtonDown(CanvasCutscene.SkipButtonName))
            {
                return;
            }

            // The cutscene draws over the panel and its end would set time running below it.
            // A second press takes the first back, as it would unpause.
            _pauseWhenCutsceneEnds = !_pauseWhenCutsceneEnds;
            return;
        }

        TogglePause();
    }

    protected override void SetSensitivity(float value) => player.mouseSensetivity = value;

    public void Respawn()
    {
        enemy.GameObject.SetActive(true);
        gameControllPanel?.SetActive(true);
        player.hidePlace = null;
        player.clampByY = false;
        player.clampXaxis = new System.Numerics.Vector2(-90f, 90f);
        player.Transform.SetPositionAndRotation(playerSpawnPoint.Position, playerSpawnPoint.Rotation);
        enemy.Transform.SetPositionAndRotation(enemySpawnPoint.Position, enemySpawnPoint.Rotation);
        player.locked = false;
        player.lockedMovement = false;
        player.cameraTransform.LocalRotation = System.Numerics.Quaternion.Identity;
        player.RebaseLook();
        player.cameraAnimation.Play(player.cameraIdleAnimName);
        enemy.RestartEnemyStats();
        ScreenFade(0);

        // A kill in a hiding place never went through leaving it, which is what hides its button.
        if (player.imageExitHidePlace != null)
        {
            player.imageExitHidePlace.Enabled = false;
        }

        _dying = false;
    }

    /// <summary>The ghost has begun a kill: from here to the lives decision the player is dying.</summary>
    public void PlayerCaught()
    {
        if (!_ended)
        {
            _dying = true;
            // The catch is hers alone: no stick or buttons over her face until the respawn.
            gameControllPanel?.SetActive(false);
        }
    }

    public IEnumerator WaitRestart()
    {
        yield return new WaitForSeconds(3f);
        lifesCountScreen.GameObject.SetActive(false);
        Respawn();
    }

    /// <summary>After the kill wait and the fade: a life is taken, or the game is over.</summary>
    private void LivesDecision()
    {
        if (_ended)
        {
            return;
        }

        _dying = false;
        if (lifeCount >= 2)
        {
            lifeCount--;
            ShowLivesCounter();
            StartCoroutine(WaitRestart());
        }
        else
        {
            GameOver();
        }
    }

    private void ShowLivesCounter()
    {
        lifesCountScreen.GameObject.SetActive(true);
        lifesCountScreen.Play("LifesCount");
        var label = lifesCountScreen.Transform.GetChild(0).GameObject.GetComponent<TextLabel>();
        if (label != null)
        {
            label.Text = lifeCount.ToString(CultureInfo.InvariantCulture);
        }

        // The line under the number: "lives left", but one life is "1 life left" (Nightmare's only one, the last of any night).
        if (lifesCountScreen.Transform.ChildCount > 1 && lifesCountScreen.Transform.GetChild(1).GameObject.GetComponent<TextLabel>() is { } caption)
        {
            _livesCaption ??= caption.Text;
            caption.Text = lifeCount == 1 ? OneLifeLeft : _livesCaption;
        }
    }

    private const string OneLifeLeft = "life left";

    // The scene's own wording for more than one life.
    private string? _livesCaption;

    public void GameOver()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        Debug.Log("GameOver");
        Host.Prefs.SetInt(PreferenceKeys.HasSaveGame, 0);
        StartCoroutine(GameOverSequence());
    }

    private IEnumerator GameOverSequence()
    {
        yield return new WaitForSeconds(3f);
        ShowPaid(gameOverPaidText, GameManager.Instance!.IncreaseMoneyLose());
        HushForGameOver();
        ScreenFade(0);
        gameOverFinalCutscene.SetActive(true);
    }

    public void GameWin()
    {
        // After a game over there is no win; a second call of the goal pays nothing more.
        if (_ended)
        {
            return;
        }

        _ended = true;
        _dying = false;

        // A catch begun just before the goal must not carry on under the ending: her kill, its
        // waits, the lives counter and the respawn that would switch her back on all stop here.
        StopAllCoroutines();
        enemy.Enabled = false;
        if (enemy.agent != null)
        {
            enemy.agent.Enabled = false;
        }

        player.locked = true;
        lifesCountScreen.GameObject.SetActive(false);

        GameManager.Instance!.IncreaseLevelProgress();
        ShowPaid(gameWinPaidText, GameManager.Instance!.IncreaseMoney());
        var playing = gotSecretEnding ? PlaySecretEndingWinningCutscene() : PlayEndingWinningCutscene();
        if (!playing)
        {
            GameWinPanel();
        }
    }

    public void GameWinPanel()
    {
        gameControllPanel.SetActive(false);
        if (gotSecretEnding)
        {
            Reword(gameWinTitle, secretWinTitle);
            Reword(gameWinText, secretWinText);
        }

        gameWinPanel.SetActive(true);
        player.GameObject.SetActive(false);
        enemy.GameObject.SetActive(false);
        Host.Prefs.SetInt(PreferenceKeys.HasSaveGame, 0);
    }

    private static void Reword(TextLabel? label, string text)
    {
        if (label != null && text.Length > 0)
        {
            label.Text = text;
        }
    }

    public void MainMenuExit(int saveGame)
    {
        if (LevelFlowCore.MayLeave(saveGame, pausePanel) && LevelFlowCore.StoreSaveChoice(Host, saveGame))
        {
            LevelFlowCore.GoToMenu(Host);
        }
    }
}
