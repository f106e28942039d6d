/*
 * Checks what audio sources, the listener and the audio system send to the backend, using a
 * RecordingAudioBackend that keeps the calls so that no sound device is needed. Tests create
 * sources on a fresh host, play silent clips of known length, step frames and inspect the recorded
 * plays, updates and stops. Starting a sound is recorded at once, whereas volume changes and the
 * listener's pose are sent when a frame is stepped. The spatializer is tested on its own with a
 * hand-built voice.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 0.02f;
    private readonly EngineHost _host = new();
    /// <summary>
    /// Length is samples divided by rate: 11025 / 22050 = 0.5 s. The samples are all zero, since
    /// only timing and call data are checked.
    /// </summary>
    private readonly AudioClip _step = new("footstep", new float[11025], 1, 22050); // 0.5 s
    private readonly AudioClip _drone = new("drone", new float[22050], 1, 22050); // 1 s

    /// <summary>
    /// Reads the backend anew on each use. The cast holds only while the host has its recording
    /// backend, so a test that swaps in another must not use this property.
    /// </summary>
    private RecordingAudioBackend Backend => (RecordingAudioBackend)AudioSystem.For(_host).Backend;

    private AudioSource NewSource(string name = "Player", AudioClip? clip = null)
    {
        var go = _host.CreateObject(name);
        var source = go.AddComponent<AudioSource>();
        // Turned off so that a play is recorded only when a test asks for one.
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            _host.Step(Dt);
        }
    }

    [Fact]
    public void A_one_shot_is_played_once_on_its_source_at_the_source_volume_times_its_scale()
    {
        var source = NewSource();
        source.Volume = 0.5f;
        source.Spread = 120f;
        // The scale multiplies the source's volume, 0.5 x 0.8 = 0.4, while the spread is passed on
        // as set.
        source.PlayOneShot(_step, 0.8f);

        var play = Assert.Single(Backend.Plays);
        Assert.Equal("footstep", play.Clip.Name);
        Assert.Equal(source.Id, play.SourceId);
        Assert.Equal(0.4f, play.Volume, 5);
        Assert.Equal(120f, play.Spread);
        Assert.True(play.IsOneShot);
        Assert.False(play.Loop);
    }

    [Fact]
    public void A_one_shot_at_a_point_is_fully_3d_at_that_point()
    {
        // No source object is involved, so the voice carries source id 0 and takes its position
        // from the argument.
        AudioSource.PlayClipAtPoint(_host, _step, new Vector3(3f, 0f, 4f), 0.7f);
        var play = Assert.Single(Backend.Plays);
        Assert.Equal(0, play.SourceId);
        Assert.Equal(new Vector3(3f, 0f, 4f), play.Position);
        Assert.Equal(1f, play.SpatialBlend);
        Assert.Equal(0.7f, play.Volume);
    }

    [Fact]
    public void A_source_plays_for_its_clip_length_in_real_time_even_while_the_game_is_paused()
    {
        var source = NewSource(clip: _step);
        _host.Time.TimeScale = 0f;
        source.Play();
        // 23 frames make 0.46 s of the 0.5 s clip and 3 more make 0.52 s. Time scale 0 must not
        // hold the source back, and its end must send the backend exactly one stop.
        Run(0.46f);
        Assert.True(source.IsPlaying);
        Run(0.06f);
        Assert.False(source.IsPlaying);
        Assert.Single(Backend.Calls, c => c.Kind == AudioCallKind.Stop);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_deactivating_its_object_stops_it()
    {
        var music = NewSource("BGM", _drone);
        music.Loop = true;
        music.Play();
        // Three times the clip's length, so only looping can keep it playing.
        Run(3f);
        Assert.True(music.IsPlaying);

        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);

        // Coming back, a play-on-awake source starts again (the level's sounds after a cutscene).
        music.PlayOnAwake = true;
        music.GameObject.SetActive(true);
        Assert.True(music.IsPlaying);
        // One play comes from the call to Play and one from the reactivation; the loop's repeats
        // are not sent as new plays.
        Assert.Equal(2, Backend.PlaysOf("drone").Count());
    }

    [Fact]
    public void Volume_and_mute_changes_reach_the_backend_once_at_the_end_of_the_frame()
    {
        var danger = NewSource("Danger", _drone);
        danger.Loop = true;
        danger.Play();
        // Lets the start of the sound settle, then clears the record so that only calls caused by
        // the changes below are counted.
        _host.Step(Dt);
        Backend.Clear();

        danger.Volume = 0.25f;
        danger.Volume = 0.3f;
        // The first frame sends one update with the last value, 0.3. The second has nothing new to
        // send, so the count must stay at one.
        _host.Step(Dt);
        _host.Step(Dt);
        var update = Assert.Single(Backend.Calls, c => c.Kind == AudioCallKind.Update);
        Assert.Equal(0.3f, update.Voice!.Value.Volume);

        // Muting sends volume 0 but does not stop the voice.
        danger.Mute = true;
        _host.Step(Dt);
        Assert.Equal(0f, Backend.Calls.Last(c => c.Kind == AudioCallKind.Update).Voice!.Value.Volume);
        Assert.True(danger.IsPlaying);
    }

    [Fact]
    public void The_master_volume_is_host_wide_clamped_and_sent_with_the_listener()
    {
        var ears = _host.CreateObject("Camera").AddComponent<AudioListener>();
        ears.Volume = 0.4f;
        _host.Step(Dt);
        Assert.Equal(0.4f, Backend.MasterVolume);
        Assert.Equal(0.4f, AudioSystem.For(_host).MasterVolume);

        // Setting the volume through the system or through a listener changes the same value. 3 is
        // out of range and arrives as 1.
        AudioSystem.For(_host).MasterVolume = 3f;
        ears.Transform.Position = new Vector3(1f, 2f, 3f);
        _host.Step(Dt);
        Assert.Equal(1f, Backend.MasterVolume);
        Assert.Equal(new Vector3(1f, 2f, 3f), Backend.ListenerPose.Position);
    }

    [Fact]
    public void Playing_without_a_clip_says_so_once_and_plays_nothing()
    {
        var source = NewSource();
        // Play and PlayOneShot have separate messages, each logged once per source however often
        // the call is repeated.
        source.Play();
        source.Play();
        source.PlayOneShot(null);
        Assert.Empty(Backend.Plays);
        Assert.Single(_host.Log.Lines, l => l.Text == "AudioSource 'Player': Play without a clip.");
        Assert.Single(_host.Log.Lines, l => l.Text == "AudioSource 'Player': a one-shot was asked for without a clip.");
    }

    [Fact]
    public void A_failing_backend_is_reported_once_and_the_game_goes_on_silently()
    {
        // Set before any sound starts, so the first Play already fails. Later calls and the frame
        // step must neither throw nor log again, and the source goes on counting as playing
        // because that follows from its own time.
        AudioSystem.For(_host).Backend = new ThrowingBackend();
        var source = NewSource(clip: _step);
        source.Play();
        source.PlayOneShot(_step);
        _host.Step(Dt);
        Assert.Single(_host.Log.Lines, l => l.Text.StartsWith("Audio backend failed", StringComparison.Ordinal));
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 1f)] // to the right: panned right
    [InlineData(-5f, 0f, 0f, -1f)]
    [InlineData(5f, 0f, 180f, 0f)] // spread over all speakers: no panning
    [InlineData(5f, 0f, 360f, -1f)] // mirrored
    public void The_spatializer_pans_by_direction_and_spread(float x, float z, float spread, float pan)
    {
        // The voice is 5 units to the side, and the expected gain of 1/5 is the same for each
        // spread, so spread changes only the pan: 1 at 0 degrees, 0 at 180 and -1 at 360.
        var voice = new AudioVoice(1, 1, _step, 1f, 1f, false, new Vector3(x, 0f, z), 1f, spread, 1f, 50f, true);
        var mix = AudioSpatializer.Mix(voice, AudioListenerPose.Origin);
        Assert.Equal(pan, mix.Pan, 4);
        Assert.Equal(1f / 5f, mix.Gain, 4);
    }

    /// <summary>
    /// Reports itself available but throws from every operation, so the failure shows up during use
    /// and not as a missing device.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public bool IsAvailable => true;

        public void Play(in AudioVoice voice) => throw new InvalidOperationException("device lost");

        public void Update(in AudioVoice voice) => throw new InvalidOperationException("device lost");

        public void Stop(int voiceId) => throw new InvalidOperationException("device lost");

        public void SetListener(in AudioListenerPose pose, float masterVolume) => throw new InvalidOperationException("device lost");

        public void EndFrame() => throw new InvalidOperationException("device lost");
    }
}
