namespace Velmorra.Engine.Audio;

/// <summary>
/// Mixes voices into interleaved stereo at 48 kHz the way the desktop device does: gain and pan
/// from <see cref="AudioSpatializer"/> (gain clamped to 1, pitch to 0.05..4), the device's pan law,
/// clips resampled linearly. Level changes glide across one block so a moving source does not click.
/// Keeps each voice's levels (last block and whole life) so a capture can be checked sound by sound.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;

    private readonly Dictionary<int, MixVoice> _byId = new();
    private readonly List<MixVoice> _voices = new();
    private AudioListenerPose _listener = AudioListenerPose.Origin;
    private float _master = 1f;
    private long _framesMixed;

    public int VoiceCount => _voices.Count;

    /// <summary>Seconds mixed so far.</summary>
    public double Seconds => _framesMixed / (double)SampleRate;

    public void Play(in AudioVoice voice)
    {
        Stop(voice.VoiceId);
        var v = new MixVoice(voice, Seconds);
        _byId[voice.VoiceId] = v;
        _voices.Add(v);
    }

    public void Update(in AudioVoice voice)
    {
        if (_byId.TryGetValue(voice.VoiceId, out var v))
        {
            v.Voice = voice;
        }
    }

    public void Stop(int voiceId)
    {
        if (_byId.Remove(voiceId, out var v))
        {
            _voices.Remove(v);
        }
    }

    public void SetListener(in AudioListenerPose pose, float masterVolume)
    {
        _listener = pose;
        _master = masterVolume;
    }

    /// <summary>Levels of the voice in the last block mixed; null when it is not playing.</summary>
    public VoiceLevels? LastBlock(int voiceId) => _byId.TryGetValue(voiceId, out var v) ? v.Block(voiceId) : null;

    /// <summary>Levels of every playing voice in the last block mixed, into the list after clearing it.</summary>
    public void CopyLastBlocks(List<VoiceLevels> into)
    {
        into.Clear();
        foreach (var v in _voices)
        {
            into.Add(v.Block(v.Voice.VoiceId));
        }
    }

    /// <summary>Adds the next <paramref name="stereo"/>.Length / 2 frames of every voice into the buffer.</summary>
    public void MixInto(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        foreach (var v in _voices)
        {
            v.Render(stereo[..(frames * 2)], _listener, _master);
        }

        _framesMixed += frames;
    }

    private sealed class MixVoice(AudioVoice voice, double start)
    {
        private double _cursor;
        private bool _started;
        private float _left;
        private float _right;
        private float _peakL;
        private float _peakR;
        private double _sumL;
        private double _sumR;
        private int _blockFrames;

        public AudioVoice Voice { get; set; } = voice;

        public double Start { get; } = start;

        public VoiceLevels Block(int id)
        {
            var n = Math.Max(_blockFrames, 1);
            return new VoiceLevels(id, Voice.Clip.Name, Start, _peakL, _peakR, (float)Math.Sqrt(_sumL / n), (float)Math.Sqrt(_sumR / n));
        }

        public void Render(Span<float> stereo, in AudioListenerPose listener, float master)
        {
            var mix = AudioSpatializer.Mix(Voice, listener, master);
            var (left, right) = StereoPanLaw.Levels(Math.Clamp(mix.Gain, 0f, 1f), mix.Pan);
            if (!_started)
            {
                _started = true;
                _left = left;
                _right = right;
            }

            var clip = Voice.Clip;
            var samples = clip.Samples;
            var channels = clip.Channels;
            var length = clip.Frames;
            var frames = stereo.Length / 2;
            var step = clip.SampleRate * (double)Math.Clamp(Voice.Pitch, 0.05f, 4f) / SampleRate;
            var dl = (left - _left) / Math.Max(frames, 1);
            var dr = (right - _right) / Math.Max(frames, 1);
            float peakL = 0f, peakR = 0f;
            double sumL = 0, sumR = 0;
            for (var i = 0; i < frames && length > 0; i++)
            {
                if (_cursor >= length)
                {
                    if (!Voice.Loop)
                    {
                        break;
                    }

                    _cursor %= length;
                }

                var at = (int)_cursor;
                var frac = (float)(_cursor - at);
                var next = at + 1 < length ? at + 1 : (Voice.Loop ? 0 : at);
                float a, b;
                if (channels == 1)
                {
                    a = samples[at] + ((samples[next] - samples[at]) * frac);
                    b = a;
                }
                else
                {
                    var ia = at * channels;
                    var ib = next * channels;
                    a = samples[ia] + ((samples[ib] - samples[ia]) * frac);
                    b = samples[ia + 1] + ((samples[ib + 1] - samples[ia + 1]) * frac);
                }

                var gl = _left + (dl * (i + 1));
                var gr = _right + (dr * (i + 1));
                var outL = a * gl;
                var outR = b * gr;
                stereo[2 * i] += outL;
                stereo[(2 * i) + 1] += outR;
                peakL = MathF.Max(peakL, MathF.Abs(outL));
                peakR = MathF.Max(peakR, MathF.Abs(outR));
                sumL += outL * outL;
                sumR += outR * outR;
                _cursor += step;
            }

            _left = left;
            _right = right;
            _peakL = peakL;
            _peakR = peakR;
            _sumL = sumL;
            _sumR = sumR;
            _blockFrames = frames;
        }
    }
}
