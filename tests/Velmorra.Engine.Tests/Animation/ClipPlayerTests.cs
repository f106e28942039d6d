/*
 * Checks clip playback without a state machine: wrap modes, speed, cross fades, events, time
 * scale, track targets and default clips. Tests build a player with code-made clips, start one by
 * name, run a number of 0.02 s frames and read the pose, the play state or the calls noted by an
 * EventCounter. Nothing moves until the host is stepped, so expected values follow from the frame
 * count. Time limits are set a frame or two to either side of an event or end, which keeps
 * rounding in the summed frame times from deciding the result.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using static Velmorra.Engine.Tests.Animation.AnimationFixtures;

namespace Velmorra.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private readonly EngineHost _host = new();

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_once_clip_plays_for_its_length_over_its_speed_then_stops_at_its_last_pose(float speed)
    {
        var player = NewPlayer(_host, "Door", Slide("Open", 1f, ClipWrapMode.Once, distance: 2f));
        player.SetSpeed("Open", speed);
        Assert.True(player.Play("Open"));

        // Speed 2 makes the 1 s clip last 0.5 s: 23 frames (0.46 s) leave it playing, and 3 more
        // (0.52 s) take it past its end. At speed 0.5 it lasts 2 s, with the checks at 1.96 and
        // 2.02 s.
        var lasts = 1f / speed;
        Run(_host, lasts - 0.04f);
        Assert.True(player.IsPlaying());
        Assert.True(player.IsPlaying("Open"));
        Run(_host, 0.06f);
        Assert.False(player.IsPlaying());

        // The length is the clip's own, whatever the speed; the pose is the last key.
        Assert.Equal(1f, player.GetClipLength("Open"));
        Assert.Equal(new Vector3(2f, 0f, 0f), player.Transform.LocalPosition);
    }

    [Fact]
    public void Loop_and_clamp_clips_keep_playing_past_their_end_and_clamp_holds_the_last_pose()
    {
        // After 2.5 s the loop is halfway through its third pass, so x is 0.5. The clamped clip
        // stays at x = 1 and still counts as playing until Stop is called, unlike a Once clip.
        var loop = NewPlayer(_host, "Bob", Slide("Bob", 1f, ClipWrapMode.Loop));
        var clamp = NewPlayer(_host, "Lid", Slide("Lid", 1f, ClipWrapMode.Clamp));
        loop.Play("Bob");
        clamp.Play("Lid");
        Run(_host, 2.5f);

        Assert.True(loop.IsPlaying());
        Assert.Equal(0.5f, loop.Transform.LocalPosition.X, 3);
        Assert.True(clamp.IsPlaying());
        Assert.Equal(1f, clamp.Transform.LocalPosition.X, 5);
        clamp.Stop();
        Assert.False(clamp.IsPlaying());
    }

    [Fact]
    public void Play_starts_a_clip_from_its_beginning_even_while_it_plays()
    {
        var player = NewPlayer(_host, "Door", Slide("Open", 1f, ClipWrapMode.Once));
        player.Play("Open");
        Run(_host, 0.6f);
        // The clip covers 1 unit in 1 s, so time and x are the same number. One frame after the
        // restart both are 0.02; had the clip just carried on they would be 0.62.
        player.Play("Open");
        _host.Step(Dt);
        Assert.Equal(Dt, player["Open"]!.Time, 4);
        Assert.Equal(Dt, player.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_cross_fade_ends_with_only_the_new_clip_playing_at_full_weight_and_its_pose()
    {
        var player = NewPlayer(_host, "Camera", Hold("Idle", 0f), Hold("Walk", 1f));
        player.Play("Idle");
        Run(_host, 0.2f);
        // The two poses are at heights 0 and 1, so Y shows the weight of Walk directly. After 0.1
        // of the 0.2 s fade it is near 0.5, and another 0.2 s takes the fade beyond its end, where
        // Idle has to stop.
        player.CrossFade("Walk", 0.2f);
        Run(_host, 0.1f);

        // Halfway through both play and the pose lies between them.
        Assert.True(player.IsPlaying("Idle"));
        Assert.InRange(player.Transform.LocalPosition.Y, 0.3f, 0.7f);

        Run(_host, 0.2f);
        Assert.False(player.IsPlaying("Idle"));
        Assert.True(player.IsPlaying("Walk"));
        Assert.Equal(1f, player["Walk"]!.Weight);
        Assert.Equal(1f, player.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Cross_fading_to_the_same_clip_every_frame_lets_it_run_on_instead_of_restarting()
    {
        var player = NewPlayer(_host, "Camera", Hold("Idle", 0f), Slide("Walk", 1f, ClipWrapMode.Loop));
        player.Play("Idle");
        // Twenty frames make 0.4 s, twice the fade time. A fade that began again on each call
        // would keep Walk's time near one frame and never bring it to full weight.
        for (var i = 0; i < 20; i++)
        {
            player.CrossFade("Walk", 0.2f);
            _host.Step(Dt);
        }

        Assert.Equal(20 * Dt, player["Walk"]!.Time, 3);
        Assert.Equal(1f, player["Walk"]!.Weight);
        Assert.False(player.IsPlaying("Idle"));
    }

    [Fact]
    public void A_clip_event_calls_its_operation_once_at_its_time_on_each_pass()
    {
        // The events are listed out of time order on purpose: the call order has to follow their
        // times. The one at time 0 must also fire, although playback starts on it and does not
        // cross it.
        var once = NewPlayer(_host, "Door", Slide("Open", 1f, ClipWrapMode.Once, events: [new ClipEvent(0.5f, "Step"), new ClipEvent(0f, "Tap", 3)]));
        var onceCounter = once.GameObject.AddComponent<EventCounter>();
        var loop = NewPlayer(_host, "Walker", Slide("Walk", 0.4f, ClipWrapMode.Loop, events: new ClipEvent(0.2f, "Step")));
        var loopCounter = loop.GameObject.AddComponent<EventCounter>();
        once.Play("Open");
        loop.Play("Walk");

        // 24 frames stop at 0.48 s, just short of the event at 0.5 s. Two more steps reach 0.52 s,
        // so the event is passed even if the summed frame times fall slightly below 0.5.
        Run(_host, 0.48f);
        Assert.Equal(["Tap(3)"], onceCounter.Calls);
        _host.Step(Dt);
        _host.Step(Dt);
        Assert.Equal(["Tap(3)", "Step"], onceCounter.Calls);
        Run(_host, 2f);
        Assert.Equal(["Tap(3)", "Step"], onceCounter.Calls);

        // 2.52 s of a 0.4 s loop with its event at 0.2 s: passes at 0.2, 0.6, ... 2.2.
        Assert.Equal(6, loopCounter.Calls.Count);
    }

    [Fact]
    public void A_scaled_clip_stands_still_at_time_scale_0_and_fires_nothing_while_an_unscaled_one_goes_on()
    {
        // Both players hold like clips with an event at 0.5 s and are stopped short of it at 0.3
        // s. During the 2 s at scale 0 only the unscaled one passes its event and ends.
        var scaled = NewPlayer(_host, "Door", Slide("Open", 1f, ClipWrapMode.Once, events: new ClipEvent(0.5f, "Step")));
        var scaledCounter = scaled.GameObject.AddComponent<EventCounter>();
        var unscaled = NewPlayer(_host, "Overlay", Slide("Fade", 1f, ClipWrapMode.Once, events: new ClipEvent(0.5f, "Step")));
        unscaled.UseUnscaledTime = true;
        var unscaledCounter = unscaled.GameObject.AddComponent<EventCounter>();
        scaled.Play("Open");
        unscaled.Play("Fade");
        Run(_host, 0.3f);

        _host.Time.TimeScale = 0f;
        Run(_host, 2f);
        Assert.Empty(scaledCounter.Calls);
        Assert.True(scaled.IsPlaying());
        Assert.Equal(0.3f, scaled.Transform.LocalPosition.X, 3);
        Assert.Equal(["Step"], unscaledCounter.Calls);
        Assert.False(unscaled.IsPlaying());

        _host.Time.TimeScale = 1f;
        // The scaled clip resumes from 0.3 s and not from the beginning, so another 0.3 s is
        // enough to cross the event at 0.5 s.
        Run(_host, 0.3f);
        Assert.Equal(["Step"], scaledCounter.Calls);
    }

    [Fact]
    public void An_event_reaches_the_nearest_parent_with_the_operation_and_a_missing_one_is_reported_once()
    {
        // The player is on the camera and the counter on its parent, so the call has to search
        // upwards. "Nowhere" exists on neither object; it comes due at 0.15 and 0.35 s but may be
        // logged just once.
        var body = _host.CreateObject("Player");
        var counter = body.AddComponent<EventCounter>();
        var camera = _host.CreateObject("Camera", body.Transform);
        var player = camera.AddComponent<ClipPlayer>();
        player.AddClip(Slide("Walk", 0.2f, ClipWrapMode.Loop, events: [new ClipEvent(0.1f, "Say", "left"), new ClipEvent(0.15f, "Nowhere")]));
        player.Play("Walk");
        Run(_host, 0.44f);

        // Passes at 0.1 and 0.3 s.
        Assert.Equal(["Say(left)", "Say(left)"], counter.Calls);
        Assert.Equal(1, _host.Log.Lines.Count(l => l.Text.Contains("'Nowhere'")));
    }

    [Fact]
    public void Tracks_drive_child_transforms_colour_alpha_opacity_and_light_on_their_components()
    {
        var root = _host.CreateObject("Overlay");
        var panel = _host.CreateObject("Panel", root.Transform);
        var tint = panel.AddComponent<TintTarget>();
        var group = root.AddComponent<OpacityTarget>();
        var lamp = root.AddComponent<LampTarget>();
        // An empty path addresses the player's own object and "Panel" its child. The last track
        // leads to no object: it must be reported once and must not keep the other tracks from
        // running.
        var clip = new AnimationClip("Fade", 1f, ClipWrapMode.Once,
        [
            new ClipTrack("Panel", AnimatedProperty.LocalEulerAngles, [new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 90f, 0f))]),
            new ClipTrack("Panel", AnimatedProperty.Alpha, [new Keyframe(0f, 1f), new Keyframe(1f, 0f)]),
            new ClipTrack(string.Empty, AnimatedProperty.Opacity, [new Keyframe(0f, 0f), new Keyframe(1f, 1f)]),
            new ClipTrack(string.Empty, AnimatedProperty.LightIntensity, [new Keyframe(0f, 2f), new Keyframe(1f, 0f)]),
            new ClipTrack("Missing/Child", AnimatedProperty.LocalScale, [new Keyframe(0f, Vector3.One)]),
        ]);
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        // The alpha track may change only the fourth component, so a red tint is set first and its
        // red part must still be 1 after the fade has halved the alpha.
        tint.Color = new Color(1f, 0f, 0f, 1f);
        player.Play("Fade");
        Run(_host, 0.5f);

        Assert.Equal(45f, panel.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(1f, tint.Color.R);
        Assert.Equal(0.5f, tint.Color.A, 4);
        Assert.Equal(0.5f, group.Opacity, 4);
        Assert.Equal(1f, lamp.Intensity, 4);
        Assert.Single(_host.Log.Lines, l => l.Text.Contains("'Missing/Child'"));
    }

    [Fact]
    public void An_unknown_clip_is_refused_with_one_message_and_an_inactive_player_plays_nothing()
    {
        var player = NewPlayer(_host, "Door", Slide("Open", 1f, ClipWrapMode.Once));
        // Play and CrossFade share one message per missing name, so three refused calls leave a
        // single log line. Asking for the length of an unknown clip gives 0 and does not throw.
        Assert.False(player.Play("Opne"));
        Assert.False(player.Play("Opne"));
        Assert.False(player.CrossFade("Opne"));
        Assert.Equal(0f, player.GetClipLength("Opne"));
        Assert.Single(_host.Log.Lines, l => l.Text == "ClipPlayer 'Door': no clip named 'Opne'.");

        player.GameObject.SetActive(false);
        Assert.False(player.Play("Open"));
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void The_default_clip_plays_whenever_the_object_becomes_active()
    {
        var go = _host.CreateObject("Lives");
        // The object is switched off while it is set up, so that the default clip is already named
        // when activation looks for it. Playback starts inside SetActive, without waiting for a
        // frame.
        go.SetActive(false);
        var player = go.AddComponent<ClipPlayer>();
        player.AddClip(Slide("LifesCount", 1f, ClipWrapMode.Once));
        player.DefaultClip = "LifesCount";
        Assert.False(player.IsPlaying());

        go.SetActive(true);
        Assert.True(player.IsPlaying("LifesCount"));
        Run(_host, 0.5f);
        // Switching off and on at 0.5 s must start the clip over, so its time is 0 again and does
        // not resume.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0f, player["LifesCount"]!.Time);
    }
}
