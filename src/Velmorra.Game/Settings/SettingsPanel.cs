using System.Globalization;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Player;

namespace Velmorra.Game.Settings;

/// <summary>
/// The settings for every player, in the menu's settings page and the pause panels: captions,
/// film grain, head bob, flash intensity, field of view, music and effects volume. Each control stores its
/// value and takes effect the moment it changes; opening the panel shows what is stored. Every
/// control is optional, so a panel can carry a few of them. Sliders run in whole steps (percent,
/// degrees), so a drag writes the store at most once a step.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Button? captionsButton;
    public TextLabel? captionsLabel;
    public Button? filmGrainButton;
    public TextLabel? filmGrainLabel;
    public Button? headBobButton;
    public TextLabel? headBobLabel;

    /// <summary>0..100 (percent).</summary>
    public Slider? flashSlider;
    public TextLabel? flashCaption;

    /// <summary>60..90 degrees.</summary>
    public Slider? fieldOfViewSlider;
    public TextLabel? fieldOfViewCaption;

    /// <summary>0..100 (percent) each.</summary>
    public Slider? musicSlider;
    public TextLabel? musicCaption;
    public Slider? effectsSlider;
    public TextLabel? effectsCaption;

    /// <summary>What the field of view slider shows while the player has never set one (the level cameras' own).</summary>
    public float defaultFieldOfView = 64f;

    /// <summary>Closes when what holds it is hidden (a pause panel resumed), so the next pause opens on the panel itself; off where the page is part of a page.</summary>
    public bool closeWhenHidden = true;

    private bool _showing;

    protected override void Awake()
    {
        captionsButton?.OnClick.AddListener(ToggleCaptions);
        filmGrainButton?.OnClick.AddListener(ToggleFilmGrain);
        headBobButton?.OnClick.AddListener(ToggleHeadBob);
        flashSlider?.OnValueChanged.AddListener(v => Store(PlayerSettings.FlashIntensityKey, v / 100f));
        fieldOfViewSlider?.OnValueChanged.AddListener(v => Store(PlayerSettings.FieldOfViewKey, v));
        musicSlider?.OnValueChanged.AddListener(v => Store(PlayerSettings.MusicVolumeKey, v / 100f));
        effectsSlider?.OnValueChanged.AddListener(v => Store(PlayerSettings.EffectsVolumeKey, v / 100f));
    }

    protected override void OnEnable() => Refresh();

    // Already out of sight here, so closing calls nothing further.
    protected override void OnDisable()
    {
        if (closeWhenHidden)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the panel (a pause panel's settings button).</summary>
    public void Open() => GameObject.SetActive(true);

    /// <summary>Hides the panel (its back button).</summary>
    public void Close() => GameObject.SetActive(false);

    public void ToggleCaptions()
    {
        Host.Prefs.SetInt(PlayerSettings.CaptionsKey, PlayerSettings.Captions(Host.Prefs) ? 0 : 1);
        Refresh();
    }

    public void ToggleFilmGrain()
    {
        Host.Prefs.SetInt(PlayerSettings.FilmGrainKey, PlayerSettings.FilmGrain(Host.Prefs) ? 0 : 1);
        PlayerSettings.ApplyHostWide(Host);
        Refresh();
    }

    public void ToggleHeadBob()
    {
        HeadBob.Set(Host.Prefs, !HeadBob.IsOn(Host.Prefs));
        Refresh();
    }

    /// <summary>Puts every control at its stored value without storing anything.</summary>
    public void Refresh()
    {
        _showing = true;
        var prefs = Host.Prefs;
        flashSlider?.SetValueWithoutNotify(MathF.Round(PlayerSettings.FlashIntensity(prefs) * 100f));
        fieldOfViewSlider?.SetValueWithoutNotify(MathF.Round(PlayerSettings.FieldOfView(prefs) ?? defaultFieldOfView));
        musicSlider?.SetValueWithoutNotify(MathF.Round(PlayerSettings.MusicVolume(prefs) * 100f));
        effectsSlider?.SetValueWithoutNotify(MathF.Round(PlayerSettings.EffectsVolume(prefs) * 100f));
        _showing = false;
        Label(captionsLabel, "Captions: " + (PlayerSettings.Captions(prefs) ? "On" : "Off"));
        Label(filmGrainLabel, "Film grain: " + (PlayerSettings.FilmGrain(prefs) ? "On" : "Off"));
        Label(headBobLabel, "Head bob: " + (HeadBob.IsOn(prefs) ? "On" : "Off"));
        Label(flashCaption, string.Create(CultureInfo.InvariantCulture, $"Flashes {PlayerSettings.FlashIntensity(prefs) * 100f:0} %"));
        Label(fieldOfViewCaption, string.Create(CultureInfo.InvariantCulture, $"Field of view {PlayerSettings.FieldOfView(prefs) ?? defaultFieldOfView:0}°"));
        Label(musicCaption, string.Create(CultureInfo.InvariantCulture, $"Music {PlayerSettings.MusicVolume(prefs) * 100f:0} %"));
        Label(effectsCaption, string.Create(CultureInfo.InvariantCulture, $"Effects {PlayerSettings.EffectsVolume(prefs) * 100f:0} %"));
    }

    private void Store(string key, float value)
    {
        if (_showing || !float.IsFinite(value))
        {
            return;
        }

        if (!Host.Prefs.HasKey(key) || Host.Prefs.GetFloat(key, float.NaN) != value)
        {
            Host.Prefs.SetFloat(key, value);
            PlayerSettings.ApplyHostWide(Host);
        }

        Refresh();
    }

    private static void Label(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
