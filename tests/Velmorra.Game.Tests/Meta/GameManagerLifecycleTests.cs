/*
 * Checks the profile object on a bare EngineHost with two scenes built in code: Start, which holds
 * a GameManager and its AudioSource, and MainMenu, which holds one empty object. Tests load Start
 * and then step a frame, because some state exists right after loading and some only after the
 * first step. xUnit creates the class anew for each test, so each has its own host.
 */
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

public sealed class GameManagerLifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();

    public GameManagerLifecycleTests()
    {
        // GameManager.Instance is static, so one left by an earlier test has to be forgotten
        // before a scene is loaded here.
        HostSingletons.ForgetAll();
        _host.Scenes.AddSource(new DelegateSceneSource()
            .Add("Start", (h, s) =>
            {
                var go = h.CreateUnborn("Profile", s);
                go.AddComponent<GameManager>().buttonClickSfx = new AudioClip("click", new float[441], 1, 44100);
                go.AddComponent<AudioSource>().PlayOnAwake = false;
            })
            .Add("MainMenu", (h, s) => h.CreateUnborn("Menu", s)));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_profile_survives_scene_changes_and_later_copies_remove_themselves()
    {
        _host.Scenes.LoadNow("Start");
        var first = GameManager.Instance;
        Assert.NotNull(first);
        Assert.True(first.GameObject.Scene.IsPersistent);

        _host.Scenes.LoadNow("MainMenu");
        // Loading Start again builds a second GameManager; the step after it lets the copy's
        // removal take effect before the count.
        _host.Scenes.LoadNow("Start");
        _host.Step(0.02f);

        Assert.Same(first, GameManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(_host.FindAll<GameManager>());
    }

    [Fact]
    public void The_store_settings_exist_from_the_first_frame_and_the_stored_quality_is_applied()
    {
        _host.Scenes.LoadNow("Start");
        var profile = GameManager.Instance!;
        Assert.Null(profile.settingPass);
        Assert.Equal(2, _host.Quality.Level);

        _host.Step(0.02f);

        Assert.NotNull(profile.settingPass);
        Assert.Equal(Engine.Persistence.StoreEncryption.Aes, profile.settingPass.Encryption);
        Assert.Equal(0, _host.Quality.Level);
        Assert.False(_host.Quality.ShadowsEnabled);
    }

    [Fact]
    public void Changing_quality_switches_shadows_off_before_the_level_and_stores_it()
    {
        _host.Scenes.LoadNow("Start");
        _host.Step(0.02f);
        var profile = GameManager.Instance!;
        // The first frame leaves shadows off, so they are turned on by hand; otherwise the check
        // could pass without ChangeQuality doing anything.
        _host.Quality.ShadowsEnabled = true;
        bool? shadowsWhenLevelChanged = null;
        // The handler records the shadow state at the moment of the event. It starts as null,
        // which Assert.False rejects, so an event that never fires fails the test too.
        _host.Quality.LevelChanged += _ => shadowsWhenLevelChanged = _host.Quality.ShadowsEnabled;

        profile.ChangeQuality(1);

        Assert.Equal(1, _host.Quality.Level);
        Assert.False(shadowsWhenLevelChanged);
        Assert.Equal(1, profile.QualityLevel);
    }

    [Fact]
    public void A_read_before_the_first_frame_uses_the_same_store_settings()
    {
        _host.Scenes.LoadNow("Start");
        var profile = GameManager.Instance!;
        // The write happens while settingPass is still null and the read after it has been
        // created; differing settings would not give back 30.
        profile.VoziriduzuMoney = 30;
        _host.Step(0.02f);
        Assert.Equal(30, profile.VoziriduzuMoney);
    }

    [Fact]
    public void Interface_sounds_play_once_on_the_profile_objects_own_source()
    {
        _host.Scenes.LoadNow("Start");
        var profile = GameManager.Instance!;
        Assert.Same(profile.GetComponent<AudioSource>(), profile.audioSource);

        profile.PlayButtonSfx();
        profile.PlaySfx(new AudioClip("buy", new float[441], 1, 44100));
        _host.Step(0.02f);

        var backend = (RecordingAudioBackend)AudioSystem.For(_host).Backend;
        Assert.Single(backend.PlaysOf("click"));
        Assert.Single(backend.PlaysOf("buy"));
    }
}
