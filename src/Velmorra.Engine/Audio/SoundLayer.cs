namespace Velmorra.Engine.Audio;

/// <summary>
/// One voice of a synthesised sound. It starts at <see cref="Start"/> seconds, lasts
/// <see cref="Length"/> (null: to the end of the sound), and may repeat every
/// <see cref="RepeatEvery"/> seconds (a heartbeat) with fresh randomness each time.
/// </summary>
public sealed record SoundLayer
{
    public SoundLayerKind Kind { get; init; } = SoundLayerKind.Noise;

    public float Start { get; init; }

    public float? Length { get; init; }

    public float Gain { get; init; } = 1f;

    public NoiseColor Noise { get; init; } = NoiseColor.White;

    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Tone: starting pitch in Hz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Tone: pitch at the end of the layer (an exponential sweep).</summary>
    public float? FrequencyEnd { get; init; }

    /// <summary>Tone: pitch wobble rate in Hz and depth in semitones.</summary>
    public float VibratoRate { get; init; }

    public float VibratoDepth { get; init; }

    /// <summary>Tone: random wandering of the pitch, as a fraction of it (0.1 = ±10 %), at a rate in Hz.</summary>
    public float Jitter { get; init; }

    public float JitterRate { get; init; } = 8f;

    /// <summary>Loudness wobble rate in Hz and depth 0..1.</summary>
    public float TremoloRate { get; init; }

    public float TremoloDepth { get; init; }

    /// <summary>Crackle: clicks per second.</summary>
    public float Density { get; init; } = 40f;

    /// <summary>Saturation (0: none; 1..10: gentle to harsh).</summary>
    public float Drive { get; init; }

    public float RepeatEvery { get; init; }

    public int RepeatCount { get; init; } = 1;

    /// <summary>Empty: full gain with a short fade at both ends.</summary>
    public IReadOnlyList<EnvelopePoint> Envelope { get; init; } = [];

    public IReadOnlyList<SoundFilter> Filters { get; init; } = [];
}
