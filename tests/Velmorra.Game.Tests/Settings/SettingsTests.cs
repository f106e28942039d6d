/*
 * Drives the settings pages with pointer presses and checks the effect on the camera, the audio,
 * the quality options, the stored preferences and the captions on the widgets. At turns a widget's
 * name into a screen point and Tap presses there, so a page has to be open before its widgets are
 * touched. The tests cover the pause panels of both modes, the menu's page, and the red overlay
 * during a catch.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Rendering;
using Velmorra.Engine.UI;
using Velmorra.Game.Settings;
using Velmorra.Game.Tests.Levels;
using Velmorra.Game.Tests.Sound;

namespace Velmorra.Game.Tests.Settings;

/// <summary>The settings for every player, changed the way a player does and seen to take effect at once.</summary>
public class SettingsTests
{
    /// <summary>
    /// The point lies at the given fraction of the widget's width and halfway up it. On a slider
    /// starting at 200 and 400 wide, 0.5 gives 400 and 0.999 gives 599.6, just inside the right
    /// end.
    /// </summary>
    private static Vector2 At(LevelRig rig, string name, float across = 0.5f)
    {
        var r = rig.Host.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + (r.Width * across), r.Center.Y);
    }

    private static void Tap(LevelRig rig, Vector2 at)
    {
        rig.Host.Pointers.Down(-1, at);
        // A step runs between press and release, so the game sees the pointer down in one frame
        // and up in a later one.
        rig.Step();
        rig.Host.Pointers.Up(-1, at);
        rig.Step();
    }

    [Fact]
    public void The_pause_panels_settings_change_the_game_the_moment_they_are_touched_and_are_stored()
    {
        using var rig = new LevelRig();
        rig.RunUntil(() => !rig.Player.locked, 20, "the first respawn");
        var camera = rig.Host.FindFirst<FieldOfViewSetting>()!.GetComponent<Camera>()!;
        var prefs = rig.Host.Prefs;
        // These starting values are checked first so that the later assertions prove a change: 64
        // to 90, grain on to off, captions off to on.
        Assert.Equal(64f, camera.FieldOfView);
        Assert.True(rig.Host.Quality.FilmGrain);
        Assert.False(PlayerSettings.Captions(prefs));

        rig.Host.Input.PressButton("Pause");
        rig.Step();
        rig.Host.Input.ReleaseButton("Pause");
        rig.Step();
        Tap(rig, At(rig, "PauseSettingsButton"));
        Assert.NotNull(rig.Host.Find("PauseSettings"));
        Assert.Equal("Field of view 64°", FovCaption(rig));

        Tap(rig, At(rig, "CaptionsButton"));
        Tap(rig, At(rig, "FilmGrainButton"));
        Tap(rig, At(rig, "HeadBobButton"));
        // The touches at 0.999 and 0.001 stay inside the slider, yet the expected results are the
        // exact ends of the range, 90 and 0.
        Tap(rig, At(rig, "FieldOfViewSlider", 0.999f));
        Tap(rig, At(rig, "MusicSlider", 0.001f));
        Tap(rig, At(rig, "EffectsSlider", 0.5f));
        Tap(rig, At(rig, "FlashSlider", 0.001f));

        Assert.True(PlayerSettings.Captions(prefs));
        Assert.False(rig.Host.Quality.FilmGrain);
        Assert.False(Game.Player.HeadBob.IsOn(prefs));
        Assert.Equal(90f, camera.FieldOfView);
        Assert.Equal(90f, PlayerSettings.FieldOfView(prefs));
        Assert.Equal(0f, AudioSystem.For(rig.Host).MusicVolume);
        // A touch in the middle is checked with a margin, as the point hit need not map to exactly
        // 0.5.
        Assert.InRange(AudioSystem.For(rig.Host).EffectsVolume, 0.45f, 0.55f);
        Assert.Equal(0f, PlayerSettings.FlashIntensity(prefs));
        Assert.Equal("Captions: On", Label(rig, "CaptionsButton"));
        Assert.Equal("Film grain: Off", Label(rig, "FilmGrainButton"));
        Assert.Equal("Head bob: Off", Label(rig, "HeadBobButton"));
        Assert.Equal("Field of view 90°", FovCaption(rig));

        // The music is silent in what the backend is told, and it stays so in a level played again.
        var backend = (RecordingAudioBackend)AudioSystem.For(rig.Host).Backend;
        // The last call for this clip is the one that counts, since earlier ones were made before
        // the slider was moved.
        var music = backend.Calls.Last(c => c.Voice?.Clip.Name == "music_drone_loop").Voice!.Value;
        Assert.Equal(0f, music.Volume);
        // The second rig shares nothing with the first but its data directory, so the values found
        // there must have been read back from storage.
        using var again = new LevelRig(dataDirectory: rig.DataDirectory);
        Assert.Equal(0f, AudioSystem.For(again.Host).MusicVolume);
        Assert.False(again.Host.Quality.FilmGrain);
        Assert.Equal(90f, again.Host.FindFirst<FieldOfViewSetting>()!.GetComponent<Camera>()!.FieldOfView);
    }

    [Fact]
    public void The_menus_settings_page_shows_what_is_stored_and_a_touch_takes_effect_at_once()
    {
        // The preference is written before the first frame, so the page has to show a stored value
        // and not a default. It is stored as 0.4 and shown by the slider as 40.
        using var rig = new LevelRig("MainMenu", beforeFirstFrame: r => r.Host.Prefs.SetFloat(PlayerSettings.MusicVolumeKey, 0.4f));
        rig.Run(1);
        Tap(rig, At(rig, "SettingsButton"));
        Assert.Equal("Music 40 %", rig.Host.Find("MusicSlider")!.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(40f, rig.Host.Find("MusicSlider")!.GetComponent<Slider>()!.Value);

        Tap(rig, At(rig, "MusicSlider", 0.001f));
        Tap(rig, At(rig, "CaptionsButton"));
        Assert.Equal(0f, AudioSystem.For(rig.Host).MusicVolume);
        Assert.Equal(0f, PlayerSettings.MusicVolume(rig.Host.Prefs));
        Assert.True(PlayerSettings.Captions(rig.Host.Prefs));
        Assert.Equal("Captions: On", Label(rig, "CaptionsButton"));

        // The page is part of the settings page here: it is there again the next time.
        Tap(rig, At(rig, "SettingsBack"));
        Tap(rig, At(rig, "SettingsButton"));
        Assert.NotNull(rig.Host.Find("MoreSettings"));
    }

    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0")]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0")]
    public void Both_pause_panels_open_the_settings_over_themselves_and_back(string scene, string selection)
    {
        using var rig = new LevelRig(scene, selection);
        rig.Run(14);
        rig.Host.Input.PressButton("Pause");
        rig.Step();
        rig.Host.Input.ReleaseButton("Pause");
        rig.Step();
        Tap(rig, At(rig, "PauseSettingsButton"));
        Tap(rig, At(rig, "FieldOfViewSlider", 0.001f));
        Assert.Equal(60f, rig.Host.FindFirst<FieldOfViewSetting>()!.GetComponent<Camera>()!.FieldOfView);

        Tap(rig, At(rig, "SettingsBack"));
        // Find is expected to give null for the closed page, while the button underneath is found
        // again.
        Assert.Null(rig.Host.Find("PauseSettings"));
        Assert.NotNull(rig.Host.Find("PauseSettingsButton"));

        // Resumed with the page open, the next pause opens on the panel itself.
        Tap(rig, At(rig, "PauseSettingsButton"));
        // The first pass resumes the game with the settings page still open and the second pauses
        // it again; the page must have been closed in between.
        for (var i = 0; i < 2; i++)
        {
            rig.Host.Input.PressButton("Pause");
            rig.Step();
            rig.Host.Input.ReleaseButton("Pause");
            rig.Step();
        }

        Assert.Null(rig.Host.Find("PauseSettings"));
        Assert.NotNull(rig.Host.Find("PauseSettingsButton"));
    }

    /// <summary>
    /// The limits scale with the setting: 0.55 to 0.61 at full strength becomes about 0.275 to
    /// 0.305 at half, widened slightly to 0.27 and 0.31. At 0 the range is a single value, so any
    /// visible red fails.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.55f, 0.61f)]
    [InlineData(0.5f, 0.27f, 0.31f)]
    [InlineData(0f, 0f, 0f)]
    public void The_catchs_red_is_as_strong_as_the_flash_setting_allows_and_never_seen_at_0(float intensity, float least, float most)
    {
        using var level = new CapturedLevel(r => r.Host.Prefs.SetFloat(PlayerSettings.FlashIntensityKey, intensity));
        level.UntilGhostIsOut();
        var blood = level.Rig.Flow.bloodScreen.GameObject.GetComponent<Image>()!;
        level.PlacePlayer(6.5f, 0f, 4f, yaw: 0f);
        // The two stand 3 m apart and face each other, he at 4 looking north and she at 7 looking
        // south, so that the catch follows.
        level.PlaceGhost(6.5f, 7f, yaw: 180f);
        var strongest = 0f;
        level.RunUntil(
            () =>
            {
                // The overlay comes and goes during the catch, so its highest alpha is kept over
                // the whole run; a reading at the end would miss the peak.
                strongest = MathF.Max(strongest, blood.EffectiveAlpha);
                return level.Rig.Flow.lifeCount == 4 && !level.Rig.Player.locked;
            },
            25,
            "the catch, the kill and the respawn");
        Assert.InRange(strongest, least, most);
    }

    private static string Label(LevelRig rig, string button) =>
        rig.Host.Find(button)!.GetComponentInChildren<TextLabel>()!.Text;

    private static string FovCaption(LevelRig rig) =>
        rig.Host.Find("FieldOfViewSlider")!.GetComponentInChildren<TextLabel>()!.Text;
}
