/*
 * Generate renders each repeat of each layer into a scratch buffer with RenderLayer and adds it to
 * a shared mix. The mix is then folded into a loop or faded at its end, and Finish sets the level
 * last, on the samples that will be heard. RenderLayer makes one sample at a time: source,
 * tremolo, filters, drive, envelope, gain. All working state is local to a call, so several sounds
 * can be generated at once, as SoundLibrary does.
 */
namespace Velmorra.Engine.Audio;

/// <summary>
/// Renders a sound definition into mono samples. Same definition and rate, same samples: all
/// randomness comes from the sound's seed.
/// </summary>
public static class SoundSynthesizer
{
    /// <summary>
    /// Used for the end of a sound that does not loop and for layers without an envelope. At 22050
    /// Hz it is 88 samples.
    /// </summary>
    private const float DeclickSeconds = 0.004f;

    public static AudioClip Generate(SoundDefinition sound, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        var frames = Math.Max(1, (int)MathF.Round(sound.Length * sampleRate));

        // A loop is rendered a little longer; the extra tail is folded over the head.
        var crossfade = sound.Loop ? Math.Min(frames / 4, (int)(0.5f * sampleRate)) : 0;
        // A 1 s loop at 22050 Hz has 22050 frames and a cross-fade of 5512, a quarter of it, so
        // 27562 samples are rendered. Layers without a length run on into that extra tail.
        var buffer = new float[frames + crossfade];
        var scratch = new float[buffer.Length];
        for (var li = 0; li < sound.Layers.Count; li++)
        {
            var layer = sound.Layers[li];
            var repeats = Math.Max(1, layer.RepeatCount);
            for (var r = 0; r < repeats; r++)
            {
                var start = (int)MathF.Round((layer.Start + (r * layer.RepeatEvery)) * sampleRate);
                // Later repeats start no earlier when the spacing is not negative, so none of them
                // could fit either.
                if (start >= buffer.Length)
                {
                    break;
                }

                var length = layer.Length is { } l ? (int)MathF.Round(l * sampleRate) : buffer.Length - start;
                // The layer is shortened before rendering, so its sweeps and default fade-out
                // finish at the cut.
                length = Math.Min(length, buffer.Length - start);
                if (length <= 0)
                {
                    continue;
                }

                // Each repeat gets its own number, so editing one layer leaves the others'
                // randomness alone. The bank reader allows 1000 repeats, so layer 0 ends at 999
                // and layer 1 begins at 1009 without overlap.
                var rng = new SynthRandom(sound.Seed, (li * 1009) + r);
                // The scratch is reused without clearing because RenderLayer overwrites every
                // sample of the span.
                var span = scratch.AsSpan(0, length);
                RenderLayer(layer, span, sampleRate, ref rng);
                var target = buffer.AsSpan(start, length);
                for (var i = 0; i < length; i++)
                {
                    target[i] += span[i];
                }
            }
        }

        var samples = new float[frames];
        if (crossfade > 0)
        {
            Array.Copy(buffer, samples, frames);
            for (var i = 0; i < crossfade; i++)
            {
                // Equal-power fade: the head starts as the tail's continuation.
                var t = i / (float)crossfade;
                // At i = 0 the result is buffer[frames], the sample that follows the loop's last
                // one, so the wrap is seamless.
                var fadeIn = MathF.Sin(t * MathF.PI * 0.5f);
                var fadeOut = MathF.Cos(t * MathF.PI * 0.5f);
                samples[i] = (buffer[i] * fadeIn) + (buffer[frames + i] * fadeOut);
            }
        }
        else
        {
            Array.Copy(buffer, samples, frames);
            // Only the end is faded, down to exactly 0, so a sharp attack survives. With one frame
            // the count is 0 and the loop, with its division, is skipped.
            var declick = Math.Min(frames / 2, (int)(DeclickSeconds * sampleRate));
            for (var i = 0; i < declick; i++)
            {
                samples[frames - 1 - i] *= i / (float)declick;
            }
        }

        Finish(samples, sound);
        return new AudioClip(sound.Name, samples, 1, sampleRate);
    }

    private static void Finish(float[] samples, SoundDefinition sound)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        var scale = sound.Gain;
        // Levelling makes layer gains a matter of balance only. A loudest sample of 0.5 with peak
        // 0.9 and gain 1 gives a scale of 1.8. Near silence is left alone, which avoids dividing
        // by zero.
        if (sound.Peak > 0f && peak > 1e-9f)
        {
            scale *= sound.Peak / peak;
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i] * scale, -1f, 1f);
        }
    }

    private static void RenderLayer(SoundLayer layer, Span<float> output, int rate, ref SynthRandom rng)
    {
        var n = output.Length;
        var filters = new Biquad[layer.Filters.Count];
        for (var f = 0; f < filters.Length; f++)
        {
            filters[f] = new Biquad(layer.Filters[f], rate);
        }

        // Pitch sweep as a per-sample ratio, so no power is taken per sample.
        var freq = (double)layer.Frequency;
        // The ratio is applied n - 1 times before the last sample, which therefore lands on the
        // end pitch.
        var sweep = layer.FrequencyEnd is { } fe && fe > 0f && layer.Frequency > 0f
            ? Math.Pow(fe / layer.Frequency, 1.0 / Math.Max(1, n - 1))
            : 1.0;
        double phase = 0;
        float pink0 = 0, pink1 = 0, pink2 = 0, brown = 0;
        // This draw happens for every kind of layer; moving or removing it shifts the random
        // sequence and changes every sound.
        float jitterNow = 0f, jitterFrom = 0f, jitterTo = rng.NextSigned();
        var jitterPeriod = Math.Max(1, (int)(rate / MathF.Max(layer.JitterRate, 0.01f)));
        var clickChance = layer.Density / rate;
        var clickTail = 0f;
        // Scales the saturation so that an input of 1 still comes out as 1.
        var driveNorm = layer.Drive > 0f ? 1f / MathF.Tanh(layer.Drive) : 1f;
        var envelope = layer.Envelope;
        var envIndex = 0;
        var defaultFade = Math.Max(1, (int)(DeclickSeconds * rate));
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            float s;
            switch (layer.Kind)
            {
                case SoundLayerKind.Noise:
                {
                    var white = rng.NextSigned();
                    switch (layer.Noise)
                    {
                        case NoiseColor.Pink:
                            // Three smoothed copies with long, middle and short memory, plus some
                            // raw noise, approximate pink noise's falling spectrum.
                            pink0 = (0.99765f * pink0) + (white * 0.0990460f);
                            pink1 = (0.96300f * pink1) + (white * 0.2965164f);
                            pink2 = (0.57000f * pink2) + (white * 1.0526913f);
                            s = (pink0 + pink1 + pink2 + (white * 0.1848f)) * 0.25f;
                            break;
                        case NoiseColor.Brown:
                            // The factor 0.998 leaks the running sum back towards zero; without it
                            // the level would wander off.
                            brown = (brown + (white * 0.02f)) * 0.998f;
                            s = brown * 3.5f;
                            break;
                        default:
                            s = white;
                            break;
                    }

                    break;
                }

                case SoundLayerKind.Crackle:
                {
                    if (rng.NextFloat() < clickChance)
                    {
                        // A click starts at a strength of 0.4 to 1 with a random sign, replaces
                        // what is left of the last one, and fades to 60 % per sample.
                        clickTail = (0.4f + (0.6f * rng.NextFloat())) * (rng.NextFloat() < 0.5f ? -1f : 1f);
                    }

                    s = clickTail;
                    clickTail *= 0.6f;
                    break;
                }

                default:
                {
                    var f = freq;
                    if (layer.VibratoDepth != 0f && layer.VibratoRate > 0f)
                    {
                        // Depth is in semitones, twelve to a doubling: depth 1 swings 440 Hz up to
                        // about 466 Hz.
                        f *= Math.Pow(2.0, layer.VibratoDepth * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t) / 12.0);
                    }

                    if (layer.Jitter != 0f)
                    {
                        if (i % jitterPeriod == 0)
                        {
                            jitterFrom = jitterNow;
                            jitterTo = rng.NextSigned();
                        }

                        var k = (i % jitterPeriod) / (float)jitterPeriod;
                        // The smooth curve is flat at both ends, so the pitch drifts between
                        // random targets without corners.
                        jitterNow = jitterFrom + ((jitterTo - jitterFrom) * k * k * (3f - (2f * k)));
                        f *= 1.0 + (layer.Jitter * jitterNow);
                    }

                    // Phase is accumulated, not computed from time, so a change of pitch bends the
                    // wave without a jump. Wrapping keeps it in the 0..1 range that Wave expects.
                    phase += f / rate;
                    phase -= Math.Floor(phase);
                    s = Wave(layer.Wave, (float)phase);
                    freq *= sweep;
                    break;
                }
            }

            if (layer.TremoloDepth > 0f && layer.TremoloRate > 0f)
            {
                s *= 1f - (layer.TremoloDepth * (0.5f - (0.5f * MathF.Cos(2f * MathF.PI * layer.TremoloRate * t))));
            }

            for (var f = 0; f < filters.Length; f++)
            {
                // Retuning takes powers and sines, so sweeping filters do it only every 32
                // samples.
                if ((i & 31) == 0 && filters[f].Sweeps)
                {
                    filters[f].Retune(i / (float)Math.Max(1, n - 1));
                }

                // Called on the array element itself: Biquad is a struct, and a copy would lose
                // its history.
                s = filters[f].Process(s);
            }

            if (layer.Drive > 0f)
            {
                s = MathF.Tanh(s * layer.Drive) * driveNorm;
            }

            float gain;
            if (envelope.Count == 0)
            {
                gain = MathF.Min(1f, MathF.Min(i / (float)defaultFade, (n - 1 - i) / (float)defaultFade));
            }
            else
            {
                while (envIndex < envelope.Count - 1 && envelope[envIndex + 1].Time <= t)
                {
                    envIndex++;
                }

                gain = EnvelopeAt(envelope, envIndex, t);
            }

            output[i] = s * gain * layer.Gain;
        }
    }

    /// <summary>
    /// Holds the first gain before the first point and the last gain after the last one. Between
    /// (0, 0) and (0.2, 1), a time of 0.05 gives 0.25.
    /// </summary>
    private static float EnvelopeAt(IReadOnlyList<EnvelopePoint> env, int index, float t)
    {
        var a = env[index];
        if (t <= a.Time)
        {
            return a.Gain;
        }

        if (index >= env.Count - 1)
        {
            return a.Gain;
        }

        var b = env[index + 1];
        var span = b.Time - a.Time;
        return span <= 0f ? b.Gain : a.Gain + ((b.Gain - a.Gain) * ((t - a.Time) / span));
    }

    private static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        Waveform.Saw => (2f * phase) - 1f,
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    /// <summary>A second-order filter in the common audio-cookbook form.</summary>
    private struct Biquad
    {
        private readonly SoundFilter _spec;
        private readonly float _rate;
        private float _b0, _b1, _b2, _a1, _a2;
        /// <summary>
        /// The last two inputs and outputs; Retune leaves them alone so that a sweep continues
        /// smoothly.
        /// </summary>
        private float _x1, _x2, _y1, _y2;

        public Biquad(SoundFilter spec, float rate)
        {
            _spec = spec;
            _rate = rate;
            _b0 = _b1 = _b2 = _a1 = _a2 = 0f;
            _x1 = _x2 = _y1 = _y2 = 0f;
            Retune(0f);
        }

        public readonly bool Sweeps => _spec.CutoffEnd != null;

        public void Retune(float progress)
        {
            // The sweep is even in pitch: from 200 to 3200 Hz, halfway is 800 Hz.
            var cutoff = _spec.CutoffEnd is { } end
                ? _spec.Cutoff * MathF.Pow(end / _spec.Cutoff, progress)
                : _spec.Cutoff;
            // Keeps the cutoff between 10 Hz and just under half the sample rate, where the
            // formulas hold.
            cutoff = Math.Clamp(cutoff, 10f, (_rate * 0.5f) - 10f);
            var w = 2f * MathF.PI * cutoff / _rate;
            var cos = MathF.Cos(w);
            var alpha = MathF.Sin(w) / (2f * MathF.Max(_spec.Q, 0.05f));
            float b0, b1, b2;
            switch (_spec.Kind)
            {
                case SoundFilterKind.Highpass:
                    b0 = (1f + cos) / 2f;
                    b1 = -(1f + cos);
                    b2 = b0;
                    break;
                case SoundFilterKind.Bandpass:
                    b0 = alpha;
                    b1 = 0f;
                    b2 = -alpha;
                    break;
                default:
                    b0 = (1f - cos) / 2f;
                    b1 = 1f - cos;
                    b2 = b0;
                    break;
            }

            // Dividing by a0 here spares Process a division per sample.
            var a0 = 1f + alpha;
            _b0 = b0 / a0;
            _b1 = b1 / a0;
            _b2 = b2 / a0;
            _a1 = -2f * cos / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
            // The older values must be moved before the newer ones are overwritten.
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
