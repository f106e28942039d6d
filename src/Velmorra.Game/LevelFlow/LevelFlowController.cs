using System.Collections;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;

namespace Velmorra.Game.LevelFlow;

/// <summary>
/// What a standard level's and a ghost-mode level's controller have alike: the scene-set parts
/// both drive (spawn point, music, overlays, panels, settings sliders, random sounds) and the
/// operations both offer the scene. Each controller adds its own rules on top, and has its own
/// single instance (<typeparamref name="TSelf"/> is the controller itself).
/// </summary>
public abstract class LevelFlowController<TSelf> : Behaviour where TSelf : LevelFlowController<TSelf>
{
    private static readonly HostSingleton<TSelf> Slot = new();

    public Transform playerSpawnPoint = null!;
    public AudioSource BGMAudioSource = null!;
    public AudioSource dangerAmbient = null!;
    public AudioSource randomSfxAudioSource = null!;
    public bool pause;
    public bool hideCursor;
    public ClipPlayer fadeScreen = null!;
    public ClipPlayer bloodScreen = null!;
    public string bloodPulsingAnimName = string.Empty;
    public string bloodFadeAnimName = string.Empty;
    public string fadeOutAnimName = string.Empty;
    public string fadeInAnimName = string.Empty;
    public GameObject gameControllPanel = null!;
    public GameObject pausePanel = null!;
    public GameObject gameOverPanel = null!;
    public GameObject gameWinPanel = null!;

    /// <summary>The line on the game-over panel that says what the loss paid ("+701 Voziriduzu").</summary>
    public TextLabel? gameOverPaidText;

    /// <summary>The line on the win panel that says what the win paid.</summary>
    public TextLabel? gameWinPaidText;
    public Slider volumeSlider = null!;
    public Slider sensitivitySlider = null!;
    public AudioClip[] randomSfxs = [];

    /// <summary>The running level's controller (null once its scene is gone).</summary>
    public static TSelf? Instance => Slot.Current;

    /// <summary>The running level's controller when it belongs to this host.</summary>
    public static TSelf? In(EngineHost host) => Slot.In(host);

    public void ConfigureApply() => LevelFlowCore.ApplySettings(Host, volumeSlider, sensitivitySlider, SetSensitivity);

    public void PlayRandomSfx() => LevelFlowCore.PlayRandomSfx(Random, randomSfxAudioSource, randomSfxs);

    public void ScreenBlood(int state) => LevelFlowCore.Blood(state, bloodScreen, bloodPulsingAnimName, bloodFadeAnimName);

    public void ActivateGameOverPanel() => gameOverPanel.SetActive(true);

    public IEnumerator WaitKillAnim(float killTime)
    {
        yield return new WaitForSeconds(killTime);
        fadeScreen.Play(fadeInAnimName);
        yield return WaitFadeAnim(fadeInAnimName);
    }

    /// <summary>Waits out the fade clip, then what the level does after a kill.</summary>
    public abstract IEnumerator WaitFadeAnim(string name);

    /// <summary>Puts what an ending paid on its panel; nothing paid (no profile) leaves the line empty.</summary>
    protected static void ShowPaid(TextLabel? line, long? paid)
    {
        if (line != null)
        {
            line.Text = paid is > 0 ? Meta.MoneyFormat.Paid(paid.Value) : string.Empty;
        }
    }

    /// <summary>The latest level's controller takes over from any earlier one.</summary>
    protected void BecomeInstance() => Slot.Take((TSelf)this);

    protected override void OnDestroy() => Slot.Release((TSelf)this);

    /// <summary>The player's look sensitivity, on whichever body the level gives the player.</summary>
    protected abstract void SetSensitivity(float value);

    /// <summary>At the level's start: the stored volume and sensitivity in force and on the sliders.</summary>
    protected void ReadPlayerSettings() => LevelFlowCore.ReadSettings(Host, volumeSlider, sensitivitySlider, SetSensitivity);

    /// <summary>Pauses or resumes (the controller has already decided that it may).</summary>
    protected void TogglePause()
    {
        pause = !pause;
        if (pause)
        {
            // The panel opens on the values in force: a slider moved last time and never applied
            // would otherwise show a volume the game does not play.
            ReadPlayerSettings();
        }

        LevelFlowCore.SetPaused(Host, pause, pausePanel, hideCursor);
    }

    /// <summary>Late in a game over: no controls, no music, no danger drone.</summary>
    protected void HushForGameOver() => LevelFlowCore.HushForGameOver(gameControllPanel, BGMAudioSource, dangerAmbient);
}
