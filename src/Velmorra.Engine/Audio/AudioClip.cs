/*
 * Holds the samples AudioMixer reads and the Length at which AudioSystem ends a non-looping voice,
 * with constructor checks that keep Channels and SampleRate at least 1 so Frames and Length never
 * divide by zero.
 */
namespace Velmorra.Engine.Audio;

/// <summary>A sound: interleaved samples in -1..1, a sample rate and a channel count. Never changes once made.</summary>
[Content.SceneValueConverter(typeof(AudioClipSceneConverter))]
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        // Five samples in two channels leave 5 % 2 = 1 and are refused; an empty array passes and
        // gives zero Frames.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        }

        Name = name;
        // Kept without copying, so the caller must not write to the array afterwards.
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => Frames / (float)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    public ReadOnlyMemory<float> SampleMemory => _samples;

    public override string ToString() => Name;
}
