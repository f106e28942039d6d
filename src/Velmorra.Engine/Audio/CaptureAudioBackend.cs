namespace Velmorra.Engine.Audio;

/// <summary>
/// A backend that plays into a stereo 48 kHz WAV instead of a sound card, with the device's
/// attenuation, panning and spread (<see cref="AudioMixer"/>). At the end of every frame it mixes
/// up to the clock's time (the host's unscaled time, so a headless run's fixed frame time gives
/// the same file every run). Keeps the whole capture's figures and each clip's loudest moment.
/// </summary>
public sealed class CaptureAudioBackend : IAudioBackend, IDisposable
{
    private const int Block = 4096;

    private readonly AudioMixer _mixer = new();
    private readonly WavStreamWriter _writer;
    private readonly Func<double> _clock;
    private readonly double _origin;
    private readonly float[] _buffer = new float[Block * 2];
    private readonly Dictionary<string, ClipPeak> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<int> _counted = new();
    private readonly List<VoiceLevels> _blocks = new();
    private long _frames;
    private float _peakL;
    private float _peakR;
    private double _sumL;
    private double _sumR;
    private bool _disposed;

    /// <param name="clock">Seconds of the game's real (unscaled) time; the capture starts at its value now.</param>
    public CaptureAudioBackend(Stream output, Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _writer = new WavStreamWriter(output, 2, AudioMixer.SampleRate);
        _clock = clock;
        _origin = clock();
    }

    /// <summary>Opens (or replaces) the file; an unusable path throws an <see cref="IOException"/> with the reason.</summary>
    public static CaptureAudioBackend ToFile(string path, Func<double> clock)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        return new CaptureAudioBackend(stream, clock);
    }

    public bool IsAvailable => true;

    public AudioMixer Mixer => _mixer;

    public double Seconds => _frames / (double)AudioMixer.SampleRate;

    /// <summary>The mix's own peaks, before the cut to 16 bits (1 = 0 dBFS).</summary>
    public float PeakLeft => _peakL;

    public float PeakRight => _peakR;

    public float RmsLeft => _frames == 0 ? 0f : (float)Math.Sqrt(_sumL / _frames);

    public float RmsRight => _frames == 0 ? 0f : (float)Math.Sqrt(_sumR / _frames);

    public long ClippedSamples => _writer.ClippedSamples;

    /// <summary>Each clip heard: how many times it started and its loudest block on either side.</summary>
    public IReadOnlyDictionary<string, ClipPeak> Clips => _clips;

    public void Play(in AudioVoice voice) => _mixer.Play(voice);

    public void Update(in AudioVoice voice) => _mixer.Update(voice);

    public void Stop(int voiceId)
    {
        _mixer.Stop(voiceId);
        _counted.Remove(voiceId);
    }

    public void SetListener(in AudioListenerPose pose, float masterVolume) => _mixer.SetListener(pose, masterVolume);

    public void EndFrame()
    {
        if (_disposed)
        {
            return;
        }

        var target = (long)Math.Round((_clock() - _origin) * AudioMixer.SampleRate);
        while (_frames < target)
        {
            var n = (int)Math.Min(Block, target - _frames);
            var span = _buffer.AsSpan(0, n * 2);
            span.Clear();
            _mixer.MixInto(span);
            Measure(span);
            _writer.Write(span);
            _frames += n;
            NoteClips();
        }
    }

    /// <summary>One line for the log: length, peaks and RMS in dBFS, and any clipping.</summary>
    public string Summary(string path) =>
        FormattableString.Invariant(
            $"Audio capture '{path}': {Seconds:0.00} s, peak L {AudioLevels.ToDbfs(_peakL):0.0} / R {AudioLevels.ToDbfs(_peakR):0.0} dBFS, RMS L {AudioLevels.ToDbfs(RmsLeft):0.0} / R {AudioLevels.ToDbfs(RmsRight):0.0} dBFS, {ClippedSamples} samples clipped.");

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _writer.Dispose();
        }
    }

    private void Measure(ReadOnlySpan<float> span)
    {
        for (var i = 0; i < span.Length; i += 2)
        {
            var l = span[i];
            var r = span[i + 1];
            _peakL = MathF.Max(_peakL, MathF.Abs(l));
            _peakR = MathF.Max(_peakR, MathF.Abs(r));
            _sumL += l * (double)l;
            _sumR += r * (double)r;
        }
    }

    private void NoteClips()
    {
        _mixer.CopyLastBlocks(_blocks);
        foreach (var b in _blocks)
        {
            var started = _counted.Add(b.VoiceId);
            _clips.TryGetValue(b.ClipName, out var peak);
            _clips[b.ClipName] = new ClipPeak(peak.Starts + (started ? 1 : 0), MathF.Max(peak.PeakLeft, b.PeakLeft), MathF.Max(peak.PeakRight, b.PeakRight));
        }
    }
}
