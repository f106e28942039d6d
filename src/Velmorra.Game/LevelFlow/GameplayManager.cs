using System.Collections;
using System.Globalization;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;
using Velmorra.Game.Enemy;
using Velmorra.Game.Meta;
using Velmorra.Game.Player;

namespace Velmorra.Game.LevelFlow;

/// <summary>
/// Runs one standard-mode level: lives, respawns, game over, win, pause, settings, hints and
/// ambient sounds. The overlays and cutscenes it drives are in the other half of this class.
/// </summary>
public partial class GameplayManager : Behaviour
{
    public static GameplayManager? Instance;

    public int lifeCount;
    public PlayerController player = null!;
    public Inventory inventory = null!;
    public Enemy.Enemy enemy = null!;
    public float enemySpeed;
    public Transform playerSpawnPoint = null!;
    public Transform enemySpawnPoint = null!;
    public AudioSource BGMAudioSource = null!;
    public AudioSource dangerAmbient = null!;
    public AudioSource randomSfxAudioSource = null!;
    public bool pause;
    public bool hideCursor;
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
    public GameObject audioGroup = null!;
    public ClipPlayer fadeScreen = null!;
    public ClipPlayer bloodScreen = null!;
    public ClipPlayer lifesCountScreen = null!;
    public string bloodPulsingAnimName = string.Empty;
    public string bloodFadeAnimName = string.Empty;
    public string fadeOutAnimName = string.Empty;
    public string fadeInAnimName = string.Empty;
    public string fadeDieAnimName = string.Empty;
    public string fadeHideDieAnimName = string.Empty;
    public GameObject gameControllPanel = null!;
    public GameObject? mobileControllPanel;
    public GameObject pausePanel = null!;
    public GameObject gameOverPanel = null!;
    public GameObject gameWinPanel = null!;
    public Slider volumeSlider = null!;
    public Slider sensitivitySlider = null!;
    public Image? dropImage;
    public Image? standImage;
    public Image? crouchImage;
    public Image? hidePlaceExitImage;
    public Image? interactImage;
    public Animator fadeScreenAnim = null!;
    public AudioClip[] randomSfxs = [];
    public MessageUI? messageUI;

    // Both drawn once per level: the first delay (10..14 s) and the interval (20..59 s).
    private float _randomSfxDelay;
    private float _randomSfxInterval;

    protected override void Awake()
    {
        Instance = this;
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

        _randomSfxDelay = Random.Range(10, 15);
        _randomSfxInterval = Random.Range(20, 60);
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

        var prefs = Host.Prefs;
        var volume = prefs.HasKey("Volume") ? prefs.GetFloat("Volume") : 1f;
        Host.Audio().MasterVolume = volume;
        volumeSlider.Value = volume;
        var sensitivity = prefs.HasKey("Sensitivity") ? prefs.GetFloat("Sensitivity") : 50f;
        player.mouseSensetivity = sensitivity;
        sensitivitySlider.Value = sensitivity;
    }

    protected override void Update() => ControllGame();

    public void ControllGame()
    {
        if (Input.GetButtonDown("Pause"))
        {
            PauseGame();
        }
    }

    public void PauseGame()
    {
        if (pause)
        {
            pause = false;
            pausePanel.SetActive(false);
            Time.TimeScale = 1f;
            if (hideCursor)
            {
                Host.Cursor.Lock();
            }
        }
        else
        {
            pause = true;
            pausePanel.SetActive(true);
            Time.TimeScale = 0f;
            Host.Cursor.Release();
        }
    }

    public void ConfigureApply()
    {
        var prefs = Host.Prefs;
        prefs.SetFloat("Volume", volumeSlider.Value);
        prefs.SetFloat("Sensitivity", sensitivitySlider.Value);
        Host.Audio().MasterVolume = prefs.GetFloat("Volume");
        player.mouseSensetivity = prefs.GetFloat("Sensitivity");
    }

    public void SetHint(int itemProgressiveIndex)
    {
        if (currentHintIndex < itemProgressiveIndex)
        {
            currentHintIndex = itemProgressiveIndex;
        }

        // A scene with fewer hints than its items reach keeps the last hint rather than failing.
        if (allHints.Count > 0)
        {
            currentHint = allHints[Math.Clamp(currentHintIndex, 0, allHints.Count - 1)];
        }

        onChangeHint.Invoke();
    }

    public string GetHint() => currentHint;

    public void PlayRandomSfx()
    {
        randomSfxAudioSource.Spread = Random.Range(0, 360);
        if (randomSfxs.Length == 0)
        {
            return;
        }

        randomSfxAudioSource.PlayOneShot(randomSfxs[Random.Range(0, randomSfxs.Length)]);
    }

    public void Respawn()
    {
        enemy.GameObject.SetActive(true);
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
    }

    public void GameOver()
    {
        Debug.Log("GameOver");
        Host.Prefs.SetInt("HasSaveGame", 0);
        StartCoroutine(GameOverSequence());
    }

    private IEnumerator GameOverSequence()
    {
        yield return new WaitForSeconds(3f);
        GameManager.Instance!.IncreaseMoneyLose();
        gameControllPanel.SetActive(false);
        BGMAudioSource.Mute = true;
        dangerAmbient.Mute = true;
        ScreenFade(0);
        gameOverFinalCutscene.SetActive(true);
    }

    public void ActivateGameOverPanel() => gameOverPanel.SetActive(true);

    public void GameWin()
    {
        GameManager.Instance!.IncreaseLevelProgress();
        GameManager.Instance!.IncreaseMoney();
        var playing = gotSecretEnding ? PlaySecretEndingWinningCutscene() : PlayEndingWinningCutscene();
        if (!playing)
        {
            GameWinPanel();
        }
    }

    public void GameWinPanel()
    {
        gameControllPanel.SetActive(false);
        gameWinPanel.SetActive(true);
        player.GameObject.SetActive(false);
        enemy.GameObject.SetActive(false);
        Host.Prefs.SetInt("HasSaveGame", 0);
    }

    public void MainMenuExit(int saveGame)
    {
        if (saveGame == 1)
        {
            Host.Prefs.SetInt("HasSaveGame", 1);
        }
        else if (saveGame == 0)
        {
            Host.Prefs.SetInt("HasSaveGame", 0);
        }
        else
        {
            return;
        }

        Host.Prefs.SetString("SceneName", "MainMenu");
        Host.Scenes.LoadScene("LoadScene");
    }
}
