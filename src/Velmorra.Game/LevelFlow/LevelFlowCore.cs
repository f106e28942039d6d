using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Velmorra.Game.LevelFlow;

/// <summary>
/// The steps a standard level and a ghost-mode level take alike: the player's settings, the
/// pause, the random sounds, the hush of a game over, the overlays and leaving to the menu. Each
/// controller keeps its own rules for when a step may run; a fix made here is made for both.
/// </summary>
internal static class LevelFlowCore
{
    /// <summary>At the level's start: the stored volume and sensitivity (or their defaults) in force and on the sliders.</summary>
    public static void ReadSettings(EngineHost host, Slider volumeSlider, Slider sensitivitySlider, Action<float> setSensitivity)
    {
        var prefs = host.Prefs;
        var volume = prefs.HasKey(PreferenceKeys.Volume) ? prefs.GetFloat(PreferenceKeys.Volume) : PreferenceKeys.DefaultVolume;
        AudioSystem.For(host).MasterVolume = volume;
        volumeSlider.Value = volume;
        var sensitivity = prefs.HasKey(PreferenceKeys.Sensitivity) ? prefs.GetFloat(PreferenceKeys.Sensitivity) : PreferenceKeys.DefaultSensitivity;
        setSensitivity(sensitivity);
        sensitivitySlider.Value = sensitivity;
    }

    /// <summary>The settings panel's apply: the sliders stored and put in force.</summary>
    public static void ApplySettings(EngineHost host, Slider volumeSlider, Slider sensitivitySlider, Action<float> setSensitivity)
    {
        var prefs = host.Prefs;
        prefs.SetFloat(PreferenceKeys.Volume, volumeSlider.Value);
        prefs.SetFloat(PreferenceKeys.Sensitivity, sensitivitySlider.Value);
        AudioSystem.For(host).MasterVolume = prefs.GetFloat(PreferenceKeys.Volume);
        setSensitivity(prefs.GetFloat(PreferenceKeys.Sensitivity));
    }

    /// <summary>The first delay (10..14 s) and the interval (20..59 s) of the random sounds, drawn once per level.</summary>
    public static (int Delay, int Interval) DrawRandomSfxTimes(RandomSource random) => (random.Range(10, 15), random.Range(20, 60));

    /// <summary>One random sound from a random side.</summary>
    public static void PlayRandomSfx(RandomSource random, AudioSource source, AudioClip[] clips)
    {
        source.Spread = random.Range(0, 360);
        if (clips.Length == 0)
        {
            return;
        }

        source.PlayOneShot(clips[random.Range(0, clips.Length)]);
    }

    /// <summary>Shows or hides the pause panel, stops or restarts time, and frees or locks the cursor.</summary>
    public static void SetPaused(EngineHost host, bool paused, GameObject pausePanel, bool hideCursor)
    {
        pausePanel.SetActive(paused);
        host.Time.TimeScale = paused ? 0f : 1f;
        if (paused)
        {
            host.Cursor.Release();
        }
        else if (hideCursor)
        {
            host.Cursor.Lock();
        }
    }

    /// <summary>Late in a game over: no controls, no music, no danger drone.</summary>
    public static void HushForGameOver(GameObject controls, AudioSource music, AudioSource danger)
    {
        controls.SetActive(false);
        music.Mute = true;
        danger.Mute = true;
    }

    /// <summary>The fade overlay's states other than clearing: 1 darkens, 2 and 3 start the kill waits of 3 and 4 s.</summary>
    public static void Fade(int state, ClipPlayer fadeScreen, string fadeInAnimName, Action<float> startKillWait)
    {
        switch (state)
        {
            case 1:
                fadeScreen.Play(fadeInAnimName);
                break;
            case 2:
                startKillWait(3f);
                break;
            case 3:
                startKillWait(4f);
                break;
        }
    }

    /// <summary>The blood overlay: 1 pulses, 0 fades it away.</summary>
    public static void Blood(int state, ClipPlayer bloodScreen, string pulsingAnimName, string fadeAnimName)
    {
        if (state == 1)
        {
            bloodScreen.Play(pulsingAnimName);
        }
        else if (state == 0)
        {
            bloodScreen.Play(fadeAnimName);
        }
    }

    /// <summary>"Save and exit" (1) or "exit" (0) stores whether the level can be continued; any other value is refused.</summary>
    public static bool StoreSaveChoice(EngineHost host, int saveGame)
    {
        if (!IsSaveChoice(saveGame))
        {
            return false;
        }

        host.Prefs.SetInt(PreferenceKeys.HasSaveGame, saveGame);
        return true;
    }

    /// <summary>An exit's argument: 1 "save and exit", 0 "exit"; any other value leaves nothing.</summary>
    public static bool IsSaveChoice(int saveGame) => saveGame is 0 or 1;

    /// <summary>
    /// False while the open pause panel's guard holds a "Main menu" back to warn that the saved
    /// night would be forgotten; the ends' own exits (win, game over) are not held.
    /// </summary>
    public static bool MayLeave(int saveGame, GameObject pausePanel) =>
        saveGame != 0 || !pausePanel.ActiveInHierarchy || pausePanel.GetComponentInChildren<PauseExitGuard>() is not { } guard || guard.MayLeave();

    /// <summary>To the menu through the loading scene.</summary>
    public static void GoToMenu(EngineHost host)
    {
        host.Prefs.SetString(PreferenceKeys.SceneName, "MainMenu");
        host.Scenes.LoadScene("LoadScene");
    }
}
