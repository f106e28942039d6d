/*
 * Checks that a TimelinePlayer drives objects, clips, sounds and operation calls from one clock
 * and signals its end once. Cutscene describes the timeline, and NewCutscene builds the matching
 * objects under an inactive root; activating that root is what starts playback. Tests then run
 * frames, skip or stop, and compare positions, active flags, recorded sounds and the counter's
 * calls. The end event is bound to the same counter as the event track, so one list shows the
 * order of both.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using static Velmorra.Engine.Tests.Animation.AnimationFixtures;

namespace Velmorra.Engine.Tests.Animation;

public class TimelinePlayerTests
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// On the timeline's clock the caption shows from 0.5 to 1 s, the camera clip starts at 0, the
    /// sound comes at 0.2 s and the call at 0.8 s. The default of 1.5 s leaves a stretch after the
    /// last item, so reaching the end is distinct from finishing the items.
    /// </summary>
    private static TimelineAsset Cutscene(float? duration = 1.5f) => new(
        "Opening",
        [
            new TimelineTrack(TimelineTrackKind.Activation, "Caption", [new TimelineItem(0.5f, 0.5f)]),
            new TimelineTrack(TimelineTrackKind.Clip, "Camera", [new TimelineItem(0f, Clip: "Drift")]),
            new TimelineTrack(TimelineTrackKind.Sound, string.Empty, [new TimelineItem(0.2f, Sound: "sting", Volume: 0.5f)]),
            new TimelineTrack(TimelineTrackKind.Event, string.Empty, [new TimelineItem(0.8f, Operation: "Say", Argument: "caption gone")]),
        ],
        duration);

    private (TimelinePlayer Player, EventCounter Counter, GameObject Root) NewCutscene(TimelineAsset asset, bool unscaled)
    {
        // The clip moves the camera 4 units in 1 s, so its x divided by 4 is the clip time. The
        // sound has 2205 samples at 22050 per second, or 0.1 s.
        AnimationSystem.For(_host).Library.Add(Slide("Drift", 1f, ClipWrapMode.Once, distance: 4f));
        AudioSystem.For(_host).Sounds.Add(new AudioClip("sting", new float[2205], 1, 22050));
        var root = _host.CreateObject("Cutscene");
        // Kept inactive until a test activates it, since activation starts the player and the
        // asset, time mode and end binding have to be in place by then.
        root.SetActive(false);
        _host.CreateObject("Caption", root.Transform);
        _host.CreateObject("Camera", root.Transform);
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        var counter = root.AddComponent<EventCounter>();
        var player = root.AddComponent<TimelinePlayer>();
        player.TimelineAsset = asset;
        player.UseUnscaledTime = unscaled;
        player.OnEnd.Bindings.Add(new SceneEventBinding(counter, typeof(EventCounter).GetMethod(nameof(EventCounter.Finish))!, null));
        return (player, counter, root);
    }

    [Fact]
    public void An_unscaled_timeline_plays_to_its_end_while_the_time_scale_is_0_and_calls_its_end_event_once()
    {
        var (player, counter, root) = NewCutscene(Cutscene(), unscaled: true);
        _host.Time.TimeScale = 0f;
        root.SetActive(true);
        Assert.True(player.IsPlaying);
        Assert.Equal(1.5f, player.Duration);

        // 73 frames stop at 1.46 s and 3 more reach 1.52 s, so the end at 1.5 s falls within the
        // second run. The counter notes unscaled time, which is what the range below checks.
        Run(_host, 1.46f);
        Assert.DoesNotContain("Finish", counter.Calls);
        Run(_host, 0.06f);
        Assert.Equal(["Say(caption gone)", "Finish"], counter.Calls);
        Assert.InRange(counter.At[^1], 1.5 - 1e-3, 1.52 + 1e-3);
        Assert.False(player.IsPlaying);

        Run(_host, 2f);
        Assert.Single(counter.Calls, c => c == "Finish");
    }

    [Fact]
    public void Skipping_to_the_end_calls_the_events_ahead_once_plays_no_sound_and_ends()
    {
        var (player, counter, root) = NewCutscene(Cutscene(), unscaled: true);
        var backend = (RecordingAudioBackend)AudioSystem.For(_host).Backend;
        var camera = root.Transform.Find("Camera")!;
        root.SetActive(true);
        // Stops at 0.1 s, before the sound, the caption and the call, so all of them still lie
        // ahead when the skip comes.
        Run(_host, 0.1f);

        // No frame is run between the skip and the checks: the pending call, the end event and the
        // camera's final pose must all be done when SkipToEnd returns. A later skip returns false
        // and calls nothing again.
        Assert.True(player.SkipToEnd());
        Assert.Equal(["Say(caption gone)", "Finish"], counter.Calls);
        Assert.Empty(backend.PlaysOf("sting"));
        Assert.False(player.IsPlaying);
        Assert.Equal(4f, camera.LocalPosition.X, 3);

        Run(_host, 2f);
        Assert.False(player.SkipToEnd());
        Assert.Equal(2, counter.Calls.Count);
    }

    [Fact]
    public void A_scaled_timeline_stands_still_at_time_scale_0()
    {
        var (player, counter, root) = NewCutscene(Cutscene(), unscaled: false);
        root.SetActive(true);
        // 0.3 s lies before the call at 0.8 s, so any call noted after the freeze would mean that
        // the clock had moved on.
        Run(_host, 0.3f);
        _host.Time.TimeScale = 0f;
        Run(_host, 3f);
        Assert.Equal(0.3f, player.CurrentTime, 3);
        Assert.Empty(counter.Calls);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Tracks_switch_objects_sample_clips_play_sounds_and_call_operations_at_their_times()
    {
        var (player, counter, root) = NewCutscene(Cutscene(), unscaled: false);
        var backend = (RecordingAudioBackend)AudioSystem.For(_host).Backend;
        var caption = root.Transform.Find("Caption")!.GameObject;
        var camera = root.Transform.Find("Camera")!;
        root.SetActive(true);
        // The caption's item starts at 0.5 s, so activation alone must switch it off, before any
        // frame is run.
        Assert.False(caption.ActiveSelf);

        // The three runs stop at 0.3, 0.6 and 1.1 s: after the sound, inside the caption's time,
        // and past both the call and the caption's end. At 0.3 s the camera is at 0.3 x 4 = 1.2.
        Run(_host, 0.3f);
        var sting = Assert.Single(backend.PlaysOf("sting"));
        Assert.Equal(root.GetComponent<AudioSource>()!.Id, sting.SourceId);
        Assert.Equal(0.5f, sting.Volume);
        Assert.Equal(1.2f, camera.LocalPosition.X, 3);

        Run(_host, 0.3f);
        Assert.True(caption.ActiveSelf);
        Assert.Empty(counter.Calls);
        Run(_host, 0.5f);
        Assert.False(caption.ActiveSelf);
        Assert.Equal(["Say(caption gone)"], counter.Calls);

        // Past the clip's end the camera holds its last pose.
        Assert.Equal(4f, camera.LocalPosition.X, 3);
        Assert.Single(backend.PlaysOf("sting"));
    }

    [Fact]
    public void Stop_ends_playback_without_the_end_event_and_a_missing_timeline_is_reported()
    {
        var (player, counter, root) = NewCutscene(Cutscene(), unscaled: false);
        root.SetActive(true);
        Run(_host, 0.2f);
        player.Stop();
        // Goes well past 1.5 s, so an end event that was merely delayed by Stop would show up
        // here.
        Run(_host, 2f);
        Assert.DoesNotContain("Finish", counter.Calls);
        Assert.False(player.IsPlaying);

        var other = _host.CreateObject("Catch").AddComponent<TimelinePlayer>();
        other.PlayOnAwake = false;
        other.Timeline = "NoSuchTimeline";
        Assert.False(other.Play());
        Assert.Contains(_host.Log.Lines, l => l.Text == "TimelinePlayer 'Catch': no timeline named 'NoSuchTimeline'.");
    }

    [Fact]
    public void Without_a_set_duration_a_timeline_lasts_until_its_last_item_ends()
    {
        // The camera item has no duration of its own and takes the 1 s length of its clip; the
        // caption's item gives 0.5 + 0.5 = 1 s as well. The timeline therefore lasts 1 s.
        var (player, _, root) = NewCutscene(Cutscene(duration: null), unscaled: false);
        root.SetActive(true);

        // The camera clip runs 0..1 s; every other item ends earlier.
        Assert.Equal(1f, player.Duration);
        Assert.Equal(Vector3.Zero, root.Transform.Find("Camera")!.LocalPosition);
    }
}
