namespace Velmorra.Engine.Audio;

/// <summary>Loudness figures of samples: peak and RMS (0..1 of full scale) and their dBFS.</summary>
public static class AudioLevels
{
    /// <summary>Silence reads as this many dBFS rather than minus infinity.</summary>
    public const double Floor = -120;

    public static double ToDbfs(double level) => level <= 1e-6 ? Floor : Math.Max(Floor, 20 * Math.Log10(level));

    /// <summary>Peak of one channel of interleaved samples (channel -1: all of them).</summary>
    public static float Peak(ReadOnlySpan<float> samples, int channels = 1, int channel = -1)
    {
        var peak = 0f;
        for (var i = channel < 0 ? 0 : channel; i < samples.Length; i += channel < 0 ? 1 : channels)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        return peak;
    }

    /// <summary>RMS of one channel of interleaved samples (channel -1: all of them).</summary>
    public static float Rms(ReadOnlySpan<float> samples, int channels = 1, int channel = -1)
    {
        double sum = 0;
        var n = 0;
        for (var i = channel < 0 ? 0 : channel; i < samples.Length; i += channel < 0 ? 1 : channels)
        {
            sum += samples[i] * (double)samples[i];
            n++;
        }

        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>The part of a clip between two times (seconds), all channels interleaved.</summary>
    public static ReadOnlySpan<float> Window(AudioClip clip, double from, double to)
    {
        var start = Math.Clamp((int)(from * clip.SampleRate), 0, clip.Frames);
        var end = Math.Clamp((int)(to * clip.SampleRate), start, clip.Frames);
        return clip.Samples.Slice(start * clip.Channels, (end - start) * clip.Channels);
    }
}
