/*
 * Checks the capture audio backend by playing clips through a real engine host and measuring the
 * WAV file that results. Each test sets up sources with Source, steps the host in fixed ticks of
 * Dt, and lets Finish run the remaining ticks, close the capture and read the file back. The
 * capture takes its clock from the host's unscaled time, so a window in the file, such as 0.1 to
 * 0.5 s, corresponds to the same stretch of stepped time. Rms then compares such a window with the
 * expected level.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Tests.Audio;

/// <summary>The capture backend: what it writes is what the speakers would play.</summary>
public sealed class CaptureTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly EngineHost _host = new();
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"velmorra-capture-{Guid.NewGuid():N}.wav");
    private readonly CaptureAudioBackend _capture;

    public CaptureTests()
    {
        _capture = CaptureAudioBackend.ToFile(_path, () => _host.Time.UnscaledTimeAsDouble);
        AudioSystem.For(_host).Backend = _capture;
        _host.CreateObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose()
    {
        // After Finish this is the second Dispose on the same capture, so the backend has to
        // accept repeated calls; it comes before the delete so that the file is closed.
        _capture.Dispose();
        File.Delete(_path);
    }

    // A full-scale 200 Hz sine at the sound bank's rate.
    private static AudioClip Tone(float seconds, int rate = 22050) =>
        new("tone", Enumerable.Range(0, (int)(seconds * rate)).Select(i => MathF.Sin(2 * MathF.PI * 200 * i / rate)).ToArray(), 1, rate);

    private AudioSource Source(Vector3 at, AudioClip clip, bool loop = true, AudioRolloff rolloff = AudioRolloff.Inverse)
    {
        var go = _host.CreateObject("Source");
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        // With automatic play off, the source starts only at the Play call below, once clip,
        // distances and rolloff are set.
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        s.MaxDistance = 20f;
        s.Rolloff = rolloff;
        s.Play();
        return s;
    }

    /// <summary>
    /// Steps are rounded, not truncated, so a float quotient just under 30 for 0.6 s still gives 30
    /// ticks. The capture must be disposed before the read, as that finishes the file.
    /// </summary>
    private AudioClip Finish(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            _host.Step(Dt);
        }

        _capture.Dispose();
        return WavFile.Read(_path);
    }

    /// <summary>
    /// Channel 0 is the left side and 1 the right; from and to are seconds into the file.
    /// </summary>
    private static float Rms(AudioClip wav, int channel, double from, double to) =>
        AudioLevels.Rms(AudioLevels.Window(wav, from, to), 2, channel);

    [Theory]
    [InlineData(-2f, 0f)] // hard left
    [InlineData(2f, 0f)] // hard right
    [InlineData(0f, 2f)] // ahead: the middle
    [InlineData(-1.4f, 1.4f)] // ahead and to the left
    public void Each_side_gets_the_devices_pan_law_of_the_distance_attenuated_gain(float x, float z)
    {
        var voice = Source(new Vector3(x, 0f, z), Tone(1f)).Transform.Position;
        var wav = Finish(0.6f);

        Assert.Equal(2, wav.Channels);
        Assert.Equal(48000, wav.SampleRate);
        // The expected gain and pan come from the spatializer itself, with the same distances as
        // Source sets; the captured clip only fills the voice's clip argument.
        var mix = AudioSpatializer.Mix(new AudioVoice(1, 1, wav, 1f, 1f, true, voice, 1f, 0f, 1f, 20f, false), AudioListenerPose.Origin);
        var (left, right) = StereoPanLaw.Levels(mix.Gain, mix.Pan);
        // A full-scale sine has an RMS of 1/√2, about 0.707, and the 0.4 s window holds 80 whole
        // cycles of 200 Hz.
        var sine = 1f / MathF.Sqrt(2f);
        Assert.Equal(left * sine, Rms(wav, 0, 0.1, 0.5), 2);
        Assert.Equal(right * sine, Rms(wav, 1, 0.1, 0.5), 2);
    }

    [Fact]
    public void A_linear_rolloff_falls_to_silence_at_the_maximum_distance_and_an_inverse_one_never_does()
    {
        // Three phases of 0.2 s share one file: linear at 2 m, linear at 25 m, then inverse at 25
        // m. Muting keeps the other source out of each phase, and the windows skip the edges where
        // the change happens.
        var linear = Source(new Vector3(0f, 0f, 2f), Tone(1f), rolloff: AudioRolloff.Linear);
        var inverse = Source(new Vector3(0f, 0f, 2f), Tone(1f));
        inverse.Mute = true;
        for (var i = 0; i < 10; i++)
        {
            _host.Step(Dt);
        }

        linear.Transform.Position = new Vector3(0f, 0f, 25f);
        for (var i = 0; i < 10; i++)
        {
            _host.Step(Dt);
        }

        linear.Mute = true;
        inverse.Mute = false;
        inverse.Transform.Position = new Vector3(0f, 0f, 25f);
        var wav = Finish(0.2f);

        Assert.True(Rms(wav, 0, 0.02, 0.18) > 0.2f);
        Assert.Equal(0f, Rms(wav, 0, 0.24, 0.38));
        // The inverse gain stops falling at MaxDistance, so 25 m counts as 20: 0.6875 / 20 / √2 is
        // about 0.024, where 1/25 would give 0.019.
        Assert.Equal(0.6875f / 20f / MathF.Sqrt(2f), Rms(wav, 0, 0.44, 0.58), 3);
    }

    [Fact]
    public void A_clip_lasts_as_long_in_the_file_as_it_does_in_the_game_and_the_file_as_long_as_the_run()
    {
        // One metre away equals MinDistance, so the clip plays without distance loss; it ends at
        // 0.5 s, between the two measured windows.
        Source(Vector3.UnitZ, Tone(0.5f), loop: false);
        var wav = Finish(1f);

        Assert.Equal(1.0, wav.Length, 3);
        Assert.True(Rms(wav, 0, 0.42, 0.48) > 0.1f);
        Assert.Equal(0f, Rms(wav, 0, 0.54, 1.0));
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volume_and_the_music_glides_down_when_ducked()
    {
        var music = Source(Vector3.Zero, Tone(1f));
        music.SpatialBlend = 0f;
        music.Group = AudioGroup.Music;
        // The second source plays the same tone, so any effects leaking through would raise the
        // music's measured level.
        AudioSystem.For(_host).EffectsVolume = 0f;
        Source(Vector3.Zero, Tone(1f)).SpatialBlend = 0f;
        for (var i = 0; i < 25; i++)
        {
            _host.Step(Dt);
        }

        AudioSystem.For(_host).MusicDuck = 0.25f;
        var wav = Finish(1.5f);

        var full = 0.6875f / MathF.Sqrt(2f);
        Assert.Equal(full, Rms(wav, 0, 0.1, 0.45), 2);
        // Ducking starts at 0.5 s. Shortly after, the level must lie strictly between start and
        // target, which an instant jump to 0.25 would fail; by 1.2 s it has settled.
        Assert.InRange(Rms(wav, 0, 0.6, 0.7), 0.3f * full, 0.95f * full);
        Assert.Equal(0.25f * full, Rms(wav, 0, 1.2, 1.5), 2);
    }

    [Fact]
    public void The_capture_knows_its_peaks_and_clipping_and_names_each_clips_loudest_moment()
    {
        // Samples alternate between 1 and -1 for 0.1 s, so three centred copies started together
        // add up to 3 × 0.6875 = 2.06 and must clip.
        var loud = Enumerable.Range(0, 2205).Select(i => i % 2 == 0 ? 1f : -1f).ToArray();
        for (var i = 0; i < 3; i++)
        {
            var s = Source(Vector3.Zero, new AudioClip("bang", loud, 1, 22050), loop: false);
            s.SpatialBlend = 0f;
        }

        Finish(0.2f);
        Assert.True(_capture.PeakLeft > 1f);
        Assert.True(_capture.ClippedSamples > 0);
        var bang = _capture.Clips["bang"];
        Assert.Equal(3, bang.Starts);
        // The peak kept per clip is that of one voice, not of the sum of all three starts.
        Assert.Equal(0.6875f, bang.PeakLeft, 3);
        Assert.Contains("samples clipped", _capture.Summary("x.wav"));
    }
}
