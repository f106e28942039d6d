/*
 * Checks that animation and audio components can be set up entirely from content files and a
 * scene. The constructor writes a sound bank, a clip file and a timeline file into a
 * ContentFixture's folder; each test then adds a scene, creates a host over that content and loads
 * the scene by name. The files have to be written before the load, because the scene refers to
 * their entries by name.
 */
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Tests.Content;
using static Velmorra.Engine.Tests.Animation.AnimationFixtures;

namespace Velmorra.Engine.Tests.Animation;

/// <summary>Clip players, animators, timelines and sources configured the way scene files do it.</summary>
public sealed class SceneFileAnimationTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public SceneFileAnimationTests()
    {
        File.WriteAllText(Path.Combine(_content.Root, SoundLibrary.FileName), """
            { "sounds": [ { "name": "tick", "length": 0.1, "layers": [ { "type": "tone", "freq": 1000 } ] } ] }
            """);
        Directory.CreateDirectory(Path.Combine(_content.Root, "clips"));
        File.WriteAllText(Path.Combine(_content.Root, "clips", "test.json"), """
            { "clips": [ { "name": "Rise", "tracks": [ { "property": "localPosition", "keys": [[0, 0, 0, 0], [1, 0, 2, 0]] } ] } ] }
            """);
        Directory.CreateDirectory(Path.Combine(_content.Root, "timelines"));
        File.WriteAllText(Path.Combine(_content.Root, "timelines", "test.json"), """
            { "timelines": [ { "name": "Short", "duration": 0.5, "tracks": [ { "type": "sound", "items": [ { "start": 0.1, "sound": "tick" } ] } ] } ] }
            """);
    }

    [Fact]
    public void A_scene_file_sets_clips_sounds_timelines_and_binds_the_timeline_end()
    {
        // Only the timeline uses unscaled time, so at time scale 0 it runs to its end at 0.5 s
        // while the lift's clip stays unfinished. The audio source does not play on awake, so the
        // single "tick" can come only from the timeline's item at 0.1 s. The end binding addresses
        // a component as object id, slash, type.
        _content.Objects(
            "Level",
            """
                { "id": "lift", "components": [
                    { "type": "ClipPlayer", "Clips": ["Rise"], "DefaultClip": "Rise" },
                    { "type": "AudioSource", "Clip": "tick", "Volume": 0.5, "Spread": 90, "PlayOnAwake": false } ] }
            """,
            """
                { "id": "cut", "components": [
                    { "type": "EventCounter" },
                    { "type": "TimelinePlayer", "Timeline": "Short", "UseUnscaledTime": true,
                      "OnEnd": [ { "target": "@cut/EventCounter", "operation": "Finish" } ] } ] }
            """);
        var host = _content.Host();
        host.Scenes.LoadNow("Level");
        host.Time.TimeScale = 0f;
        Run(host, 0.6f);

        var lift = host.Find("lift")!;
        Assert.True(lift.GetComponent<ClipPlayer>()!.IsPlaying("Rise"));
        var source = lift.GetComponent<AudioSource>()!;
        Assert.Equal(("tick", 0.5f, 90f), (source.Clip!.Name, source.Volume, source.Spread));
        Assert.Equal(["Finish"], host.Find("cut")!.GetComponent<EventCounter>()!.Calls);
        Assert.Single(((RecordingAudioBackend)AudioSystem.For(host).Backend).PlaysOf("tick"));
    }

    [Fact]
    public void A_scene_naming_a_sound_the_bank_lacks_fails_to_load_with_the_field_named()
    {
        // The bank holds only "tick", so the load itself must throw, with the object's id and the
        // unknown sound name in the message, and not leave a silent source behind.
        _content.Objects("Broken", """    { "id": "radio", "components": [{ "type": "AudioSource", "Clip": "tock" }] }""");
        var host = _content.Host();
        var ex = Assert.Throws<SceneLoadException>(() => host.Scenes.LoadNow("Broken"));
        Assert.Contains("radio", ex.Message);
        Assert.Contains("no sound named \"tock\" in the sound bank", ex.Message);
    }

    /// <summary>
    /// xUnit calls this after each test, which gives every test its own content fixture.
    /// </summary>
    public void Dispose() => _content.Dispose();
}
