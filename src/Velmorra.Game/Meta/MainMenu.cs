using System.Collections;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Meta;

/// <summary>The menu controller: new game, continue, settings and quit; every level starts from here.</summary>
public sealed class MainMenu : Behaviour
{
    private static readonly HostSingleton<MainMenu> Slot = new();

    /// <summary>The menu on screen (null once its scene is gone).</summary>
    public static MainMenu? Instance => Slot.Current;

    public string levelSceneName = "Act1Standard";
    public Button? continueButton;
    public Slider? volumeSlider;
    public Slider? sensitivitySlider;
    public CanvasMessage? canvasMessage;
    public BuyPopupCanvas? buyPopupCanvas;

    protected override void Awake()
    {
        Slot.Take(this);
        Time.TimeScale = 1f;
        var prefs = Host.Prefs;
        if (prefs.HasKey(PreferenceKeys.Sensitivity))
        {
            SetSlider(sensitivitySlider, prefs.GetFloat(PreferenceKeys.Sensitivity));
        }
        else
        {
            SetSlider(sensitivitySlider, PreferenceKeys.DefaultSensitivity);
            prefs.SetFloat(PreferenceKeys.Sensitivity, PreferenceKeys.DefaultSensitivity);
        }

        if (prefs.HasKey(PreferenceKeys.Volume))
        {
            SetSlider(volumeSlider, prefs.GetFloat(PreferenceKeys.Volume));
        }
        else
        {
            SetSlider(volumeSlider, PreferenceKeys.DefaultVolume);
            prefs.SetFloat(PreferenceKeys.Volume, PreferenceKeys.DefaultVolume);
        }

        // Without a saved night Continue is greyed out, label and all, as a dead button should look.
        ButtonLook.SetLive(continueButton, prefs.HasKey(PreferenceKeys.HasSaveGame) && prefs.GetInt(PreferenceKeys.HasSaveGame) == 1);
    }

    protected override void OnDestroy() => Slot.Release(this);

    protected override void Start()
    {
        // A level that could not be opened sent the player back here with a word of why.
        if (MenuNotice.For(Host).Take() is { } notice)
        {
            ShowMessage(notice);
        }
    }

    public void ShowMessage(string message)
    {
        Debug.Log("Enable");
        if (canvasMessage != null)
        {
            canvasMessage.GameObject.SetActive(true);
            canvasMessage.ShowMessage(message);
        }
    }

    public void StartGame(string levelScene) => StartCoroutine(StartNewGame(levelScene));

    public IEnumerator StartNewGame(string levelScene)
    {
        yield return new WaitForSeconds(2f);
        var prefs = Host.Prefs;
        prefs.SetString(PreferenceKeys.LastLevel, levelScene);
        prefs.SetString(PreferenceKeys.SceneName, levelScene);
        prefs.SetInt(PreferenceKeys.LoadGame, 0);
        Host.Scenes.LoadScene("LoadScene");
    }

    public void ContinueGame() => StartCoroutine(ContinueGameSequence());

    /// <summary>The continue sequence: the saved level with its selection (else the last level started, or the menu's own).</summary>
    public IEnumerator ContinueGameSequence()
    {
        yield return new WaitForSeconds(2f);
        var prefs = Host.Prefs;
        // The selection the save was played with comes back with it, not whatever the menu showed last.
        prefs.SetString(PreferenceKeys.SceneName, ContinuePoint.Restore(Host, levelSceneName));
        prefs.SetInt(PreferenceKeys.LoadGame, 1);
        Host.Scenes.LoadScene("LoadScene");
    }

    public void Configure()
    {
        if (volumeSlider != null)
        {
            Host.Prefs.SetFloat(PreferenceKeys.Volume, volumeSlider.Value);
        }

        if (sensitivitySlider != null)
        {
            Host.Prefs.SetFloat(PreferenceKeys.Sensitivity, sensitivitySlider.Value);
        }
    }

    public void QuitGame() => Host.App.Quit();

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider != null)
        {
            slider.Value = value;
        }
    }
}
