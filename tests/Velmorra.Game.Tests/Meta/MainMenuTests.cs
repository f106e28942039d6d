/*
 * Checks the main menu, the loading scene and a few small menu components by running them on a
 * headless host. Each test builds its own MenuRig, whose callback seeds preferences before the
 * menu loads, then acts on the menu and steps time by hand with Frame or Run. A level start
 * travels from the menu through the stored "SceneName" and "LoadGame" preferences to "LoadScene",
 * where SceneLoader picks the name up and loads the level. The tests therefore assert on stored
 * preferences and on the order of loaded scenes rather than on calls between the components.
 */
using Core.Utilities;
using Velmorra.Engine.Audio;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

public sealed class MainMenuTests
{
    [Fact]
    public void First_launch_stores_the_default_sensitivity_and_volume_and_leaves_continue_off()
    {
        // With no callback nothing is seeded, so the menu finds neither setting and must write
        // both defaults itself. The constructor has already loaded the menu, which is why no frame
        // is stepped before the asserts.
        using var rig = new MenuRig();

        Assert.Equal(50f, rig.Menu.sensitivitySlider!.Value);
        Assert.Equal(1f, rig.Menu.volumeSlider!.Value);
        Assert.Equal(50f, rig.Host.Prefs.GetFloat("Sensitivity"));
        Assert.Equal(1f, rig.Host.Prefs.GetFloat("Volume"));
        Assert.False(rig.Menu.continueButton!.Interactable);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void Stored_settings_come_back_on_the_sliders_and_Configure_stores_them_again()
    {
        using var rig = new MenuRig(h =>
        {
            h.Prefs.SetFloat("Sensitivity", 20f);
            h.Prefs.SetFloat("Volume", 0.25f);
        });

        Assert.Equal(20f, rig.Menu.sensitivitySlider!.Value);
        Assert.Equal(0.25f, rig.Menu.volumeSlider!.Value);

        // Both values differ from the seeded ones, so the asserts after Configure cannot pass on
        // what the callback stored.
        rig.Menu.volumeSlider.Value = 0.75f;
        rig.Menu.sensitivitySlider.Value = 80f;
        rig.Menu.Configure();
        Assert.Equal(0.75f, rig.Host.Prefs.GetFloat("Volume"));
        Assert.Equal(80f, rig.Host.Prefs.GetFloat("Sensitivity"));
    }

    /// <summary>
    /// Null leaves the key unset. The 2 shows that the menu wants exactly 1, not just any non-zero
    /// value.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Continue_is_offered_only_with_a_save_game(int? hasSaveGame, bool enabled)
    {
        using var rig = new MenuRig(h =>
        {
            if (hasSaveGame is { } v)
            {
                h.Prefs.SetInt("HasSaveGame", v);
            }
        });

        Assert.Equal(enabled, rig.Menu.continueButton!.Interactable);
    }

    [Fact]
    public void Starting_from_the_selection_screen_hands_the_level_to_the_loading_scene_after_two_seconds()
    {
        using var rig = new MenuRig();
        rig.Frame();
        // Recording starts after the constructor has loaded "MainMenu", so the list holds only the
        // loads that the start press causes.
        var loads = rig.RecordLoads();
        rig.PressStart();

        Assert.False(rig.Selection.GameObject.ActiveSelf);
        Assert.True(rig.Host.Find("GhostLight")!.ActiveSelf);
        // Stops about 0.1 seconds short of the two-second delay. Nothing may be stored or loaded
        // yet, although the screen and the light have already switched.
        rig.Run(1.9f);
        Assert.False(rig.Host.Prefs.HasKey("LastLevel"));
        Assert.Equal("MainMenu", rig.SceneName);

        // Brings the total to about 2.1 seconds, which covers the end of the delay and the few
        // frames "LoadScene" needs to hand over to the level.
        rig.Run(0.2f);
        Assert.Equal("Act1Standard", rig.Host.Prefs.GetString("LastLevel"));
        Assert.Equal("Act1Standard", rig.Host.Prefs.GetString("SceneName"));
        // The fallback of -1 tells a stored 0, meaning a fresh start, from a key that was never
        // written.
        Assert.Equal(0, rig.Host.Prefs.GetInt("LoadGame", -1));
        Assert.Equal(["LoadScene", "Act1Standard"], loads);
    }

    [Fact]
    public void Continue_loads_the_last_level_started_with_its_save()
    {
        using var rig = new MenuRig(h =>
        {
            h.Prefs.SetInt("HasSaveGame", 1);
            h.Prefs.SetString("LastLevel", "Act2Standard");
        });

        // Goes through the button's click, so the binding made by name in MenuRig is covered as
        // well as ContinueGame itself.
        var loads = rig.RecordLoads();
        rig.Menu.continueButton!.Click();
        rig.Run(2.2f);

        Assert.Equal("Act2Standard", rig.Host.Prefs.GetString("SceneName"));
        Assert.Equal(1, rig.Host.Prefs.GetInt("LoadGame"));
        Assert.Equal(["LoadScene", "Act2Standard"], loads);
    }

    [Fact]
    public void Continue_without_a_last_level_loads_the_menus_own_level()
    {
        using var rig = new MenuRig(h => h.Prefs.SetInt("HasSaveGame", 1));
        // Set after the menu has loaded and with no "LastLevel" stored, so ContinueGame has to
        // read this field at the time of the call.
        rig.Menu.levelSceneName = "Act1Ghost";

        rig.Menu.ContinueGame();
        rig.Run(2.05f);

        Assert.Equal("Act1Ghost", rig.Host.Prefs.GetString("SceneName"));
        Assert.Equal(1, rig.Host.Prefs.GetInt("LoadGame"));
    }

    [Fact]
    public void A_continued_level_reads_the_first_standard_difficulty_of_the_first_act()
    {
        using var rig = new MenuRig(h => h.Prefs.SetInt("HasSaveGame", 1));
        rig.Frame();
        rig.Menu.ContinueGame();
        rig.Run(2.2f);

        Assert.Equal(0, rig.Profile.currentActChapter!.actId);
        // Compares references: the selected level must be the catalogue's own object, not an equal
        // copy.
        Assert.Same(rig.Profile.actChapters[0].standardDifficultySos[0], rig.Profile.currentSelectedLevel);
    }

    [Fact]
    public void The_loading_bar_fills_by_progress_over_nine_tenths_until_the_level_replaces_it()
    {
        // The menu is skipped so that "LoadScene" can be entered directly, with the target name
        // stored by hand as the menu would have done.
        using var rig = new MenuRig(loadMenu: false);
        rig.Host.Prefs.SetString("SceneName", "Act2Ghost");
        rig.Host.Scenes.LoadNow("LoadScene");
        // The bar is fetched once and kept, because the last reading is taken after the level has
        // replaced the scene that owns it.
        var bar = rig.Host.FindFirst<SceneLoader>()!.loadingBar!;
        var fills = new List<float>();
        // The limit of 10 turns a load that never finishes into a failed assert instead of an
        // endless loop. The expected run is two frames: the first reads 0, the second reads 1 and
        // ends with the level active.
        while (rig.SceneName == "LoadScene" && fills.Count < 10)
        {
            rig.Frame();
            fills.Add(bar.FillAmount);
        }

        Assert.Equal("Act2Ghost", rig.SceneName);
        Assert.Equal(0f, fills[0]);
        Assert.Equal(1f, fills[^1]);
        Assert.Equal(2, fills.Count);
    }

    /// <summary>
    /// A start scene ignores the preference and goes to the menu. Elsewhere the stored name is
    /// used, and a missing one gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(true, null, "MainMenu")]
    [InlineData(false, "Act1Ghost", "Act1Ghost")]
    [InlineData(false, null, "")]
    public void The_loader_loads_the_menu_from_the_start_scene_and_the_stored_name_elsewhere(bool isStartScene, string? stored, string expected)
    {
        using var rig = new MenuRig(loadMenu: false);
        if (stored != null)
        {
            rig.Host.Prefs.SetString("SceneName", stored);
        }

        // The object is created unborn so that isStartScene is in place before Birth starts the
        // component. The name is asserted with no frame in between, so it has to be chosen during
        // Birth.
        var loader = rig.Host.CreateUnborn("Loader", rig.Host.Scenes.ActiveScene);
        var component = loader.AddComponent<SceneLoader>();
        component.isStartScene = isStartScene;
        rig.Host.Birth(loader);

        Assert.Equal(expected, component.sceneName);
    }

    [Fact]
    public void A_stored_name_that_is_no_scene_goes_to_the_menu_with_one_message()
    {
        using var rig = new MenuRig(loadMenu: false);
        rig.Host.Prefs.SetString("SceneName", "../etc/passwd");
        // The loader meets the bad name in its normal scene. The short run then gives it time to
        // fall back to the menu.
        rig.Host.Scenes.LoadNow("LoadScene");
        rig.Run(0.1f);

        Assert.Equal("MainMenu", rig.SceneName);
        Assert.Contains(rig.Host.Log.Lines, l => l.Text.Contains("'../etc/passwd' cannot be loaded"));
    }

    [Fact]
    public void The_version_label_reads_Ver_and_the_version()
    {
        // The version has to be set in the callback, because the label gets its text while the
        // menu loads.
        using var rig = new MenuRig(h => h.App.Version = "1.2");

        Assert.Equal("Ver.1.2", rig.Label("Version").Text);
    }

    [Fact]
    public void ShowMessage_opens_the_popup_with_the_text()
    {
        using var rig = new MenuRig();

        rig.Menu.ShowMessage("Hello");

        Assert.True(rig.Message.GameObject.ActiveSelf);
        Assert.Equal("Hello", rig.Message.messageText.Text);
        // The popup is built inactive, so this line can only come from ShowMessage switching it
        // on.
        Assert.Contains(rig.Host.Log.Lines, l => l.Text == "Enable");
    }

    [Theory]
    [InlineData(false, "click")]
    [InlineData(true, "sting")]
    public void A_button_with_a_click_sound_plays_the_profiles_click_or_its_own(bool withOverride, string expected)
    {
        using var rig = new MenuRig();
        // Takes the place of the audio output and notes the names of played clips, which are
        // compared with "click" and "sting" from MenuRig.
        var device = new RecordingAudio();
        AudioSystem.For(rig.Host).Backend = device;
        var calls = 0;
        var go = rig.Host.CreateUnborn("Quit", rig.Host.Scenes.ActiveScene);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => calls++);
        // With null the sound falls back to the profile's buttonClickSfx, which MenuRig sets to
        // the "click" clip.
        go.AddComponent<PlayButtonSound>()._overrideClickSfx = withOverride ? MenuRig.Sting : null;
        rig.Host.Birth(go);

        button.Click();
        rig.Frame();

        Assert.Equal([expected], device.Played);
        // The sound component shares the button's click event, so this makes sure the button's own
        // listener still runs, and only once.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_quality_button_stores_its_level_in_the_profile()
    {
        using var rig = new MenuRig();
        var go = rig.Host.CreateObject("High");
        go.AddComponent<GraphicsSettingButton>().ChangeGraphics(2);

        // One call has to reach two places: the running host's quality and the value the profile
        // keeps for the next start.
        Assert.Equal(2, rig.Host.Quality.Level);
        Assert.Equal(2, rig.Profile.QualityLevel);
    }
}
