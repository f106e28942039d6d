/*
 * Turns the JSON text of a sound bank into definitions the synthesiser can render. Read checks the
 * top level, then hands each item to ReadSound, which builds its layers through ReadLayer,
 * ReadEnvelope and ReadFilters. A fault in one sound surfaces as a StrictJsonException, is caught
 * in Read and drops that sound alone; a fault at the top level leaves Read and fails the whole
 * bank. Each object is checked for unknown keys after its known keys have been read.
 */
using System.Text.Json;
using Velmorra.Engine.Content;

namespace Velmorra.Engine.Audio;

/// <summary>Reads a sound bank file: a sample rate and a list of sound definitions.</summary>
internal static class SoundBankReader
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Reads every sound it can; each broken one becomes one message in <paramref name="errors"/>.</summary>
    public static (int SampleRate, List<SoundDefinition> Sounds) Read(string text, string shown, List<string> errors)
    {
        // Malformed JSON, a bad rate or an unknown top-level key throws to the caller instead of
        // adding to the errors. Repeated names are all returned, in file order, and the caller
        // settles which one counts.
        var sounds = new List<SoundDefinition>();
        using var doc = JsonDocument.Parse(text, StrictJsonObject.DocumentOptions);
        var top = new StrictJsonObject(doc.RootElement, shown);
        var rate = top.OptInt("sampleRate", DefaultSampleRate);
        if (rate is < 8000 or > 48000)
        {
            throw new StrictJsonException($"{shown}: 'sampleRate' must lie between 8000 and 48000, found {rate}.");
        }

        var items = top.OptArray("sounds");
        top.RejectUnknownKeys();
        var index = 0;
        foreach (var item in items)
        {
            // Messages use the position until a usable name is found. The name is looked up by
            // hand first, so that even a sound that fails to read is reported by name.
            var where = $"{shown}: sounds[{index++}]";
            try
            {
                if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                {
                    where = $"{shown}: sound '{n.GetString()}'";
                }

                var def = ReadSound(new StrictJsonObject(item, where));
                // The rate is part of the key because the same text gives different samples at
                // another rate. The raw text includes spacing, so reformatting a sound gives it a
                // new key. It has to be taken while the document is still open.
                sounds.Add(def with { CacheKey = $"{rate}|{item.GetRawText()}" });
            }
            catch (StrictJsonException ex)
            {
                errors.Add(ex.Message);
            }
        }

        return (rate, sounds);
    }

    private static SoundDefinition ReadSound(StrictJsonObject o)
    {
        var name = o.RequireString("name");
        var length = o.RequireFloat("length");
        if (length is <= 0f or > 120f)
        {
            throw new StrictJsonException($"{o.Where}: 'length' must lie in (0, 120] seconds, found {length}.");
        }

        // Without a seed the name supplies one, so renaming such a sound changes its noise, while
        // two sounds with equal layers still differ.
        var seed = o.OptInt("seed", StableHash(name));
        var layers = new List<SoundLayer>();
        var i = 0;
        foreach (var l in o.OptArray("layers"))
        {
            layers.Add(ReadLayer(new StrictJsonObject(l, $"{o.Where} layers[{i++}]")));
        }

        if (layers.Count == 0)
        {
            throw new StrictJsonException($"{o.Where}: a sound needs at least one layer.");
        }

        // A negative gain is an error, but a peak outside 0..1 is silently clamped. Peak 0 turns
        // levelling off in the synthesiser, leaving the gain as the only scale.
        var def = new SoundDefinition(
            name,
            length,
            seed,
            layers,
            Gain: NonNegative(o, "gain", 1f),
            Peak: Math.Clamp(o.OptFloat("peak", 0.9f), 0f, 1f),
            Loop: o.OptBool("loop", false));
        o.RejectUnknownKeys();
        return def;
    }

    /// <summary>
    /// Reads every key whatever the layer's type, so a noise layer with a 'freq' of 0 is still
    /// rejected although noise has no pitch.
    /// </summary>
    private static SoundLayer ReadLayer(StrictJsonObject o)
    {
        var kind = o.RequireString("type") switch
        {
            "noise" => SoundLayerKind.Noise,
            "tone" => SoundLayerKind.Tone,
            "crackle" => SoundLayerKind.Crackle,
            var other => throw new StrictJsonException($"{o.Where}: 'type' is \"{other}\"; expected noise, tone or crackle."),
        };
        // The layer's own gain may be negative, which flips the wave. Jitter stops at 0.95 so that
        // a random swing of -1 still leaves 5 % of the pitch, above zero. A missing 'freqEnd'
        // stays null, which means no sweep.
        var layer = new SoundLayer
        {
            Kind = kind,
            Start = NonNegative(o, "start", 0f),
            Length = o.OptNullableFloat("length") is { } len ? (len > 0f ? len : throw new StrictJsonException($"{o.Where}: 'length' must be above 0.")) : null,
            Gain = o.OptFloat("gain", 1f),
            Noise = o.OptString("color", "white") switch
            {
                "white" => NoiseColor.White,
                "pink" => NoiseColor.Pink,
                "brown" => NoiseColor.Brown,
                var other => throw new StrictJsonException($"{o.Where}: 'color' is \"{other}\"; expected white, pink or brown."),
            },
            Wave = o.OptString("wave", "sine") switch
            {
                "sine" => Waveform.Sine,
                "triangle" => Waveform.Triangle,
                "saw" => Waveform.Saw,
                "square" => Waveform.Square,
                var other => throw new StrictJsonException($"{o.Where}: 'wave' is \"{other}\"; expected sine, triangle, saw or square."),
            },
            Frequency = Positive(o, "freq", 440f),
            FrequencyEnd = o.Has("freqEnd") ? Positive(o, "freqEnd", 440f) : null,
            VibratoRate = NonNegative(o, "vibratoRate", 0f),
            VibratoDepth = o.OptFloat("vibratoDepth", 0f),
            Jitter = Math.Clamp(o.OptFloat("jitter", 0f), 0f, 0.95f),
            JitterRate = Positive(o, "jitterRate", 8f),
            TremoloRate = NonNegative(o, "tremoloRate", 0f),
            TremoloDepth = Math.Clamp(o.OptFloat("tremoloDepth", 0f), 0f, 1f),
            Density = NonNegative(o, "density", 40f),
            Drive = NonNegative(o, "drive", 0f),
            RepeatEvery = NonNegative(o, "repeatEvery", 0f),
            RepeatCount = Math.Clamp(o.OptInt("repeatCount", 1), 1, 1000),
            Envelope = ReadEnvelope(o),
            Filters = ReadFilters(o),
        };
        // With no spacing, the repeats would all start at the same moment and pile up instead of
        // following one another.
        if (layer.RepeatCount > 1 && layer.RepeatEvery <= 0f)
        {
            throw new StrictJsonException($"{o.Where}: 'repeatCount' needs a 'repeatEvery' above 0.");
        }

        o.RejectUnknownKeys();
        return layer;
    }

    /// <summary>
    /// Points must be in time order because the synthesiser only walks forward through them. Equal
    /// times are allowed and make a step: [0, 1], [0.1, 1], [0.1, 0] holds full gain, then drops to
    /// silence at 0.1 s. No points gives an empty list, which selects the default fades.
    /// </summary>
    private static List<EnvelopePoint> ReadEnvelope(StrictJsonObject o)
    {
        var points = new List<EnvelopePoint>();
        var i = 0;
        foreach (var p in o.OptArray("envelope"))
        {
            var where = $"{o.Where} envelope[{i++}]";
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
            {
                throw new StrictJsonException($"{where}: an envelope point is [time, gain].");
            }

            var point = new EnvelopePoint(StrictJsonObject.NumberAt(p, 0, where), StrictJsonObject.NumberAt(p, 1, where));
            if (point.Time < 0f || (points.Count > 0 && point.Time < points[^1].Time))
            {
                throw new StrictJsonException($"{where}: envelope times must start at 0 or later and never go back.");
            }

            points.Add(point);
        }

        return points;
    }

    /// <summary>
    /// File order matters: the synthesiser feeds each filter's output into the next. A missing
    /// 'cutoffEnd' stays null and keeps the cutoff fixed.
    /// </summary>
    private static List<SoundFilter> ReadFilters(StrictJsonObject o)
    {
        var filters = new List<SoundFilter>();
        var i = 0;
        foreach (var f in o.OptArray("filters"))
        {
            var fo = new StrictJsonObject(f, $"{o.Where} filters[{i++}]");
            var kind = fo.RequireString("type") switch
            {
                "lowpass" => SoundFilterKind.Lowpass,
                "highpass" => SoundFilterKind.Highpass,
                "bandpass" => SoundFilterKind.Bandpass,
                var other => throw new StrictJsonException($"{fo.Where}: 'type' is \"{other}\"; expected lowpass, highpass or bandpass."),
            };
            filters.Add(new SoundFilter(
                kind,
                Positive(fo, "cutoff", 1000f),
                fo.Has("cutoffEnd") ? Positive(fo, "cutoffEnd", 1000f) : null,
                Positive(fo, "q", 0.707f)));
            fo.RejectUnknownKeys();
        }

        return filters;
    }

    /// <summary>
    /// The sweeps divide by, and take powers of, the values read here, so zero must not get
    /// through. The comparison is also false for NaN, which therefore throws.
    /// </summary>
    private static float Positive(StrictJsonObject o, string key, float fallback)
    {
        var v = o.OptFloat(key, fallback);
        return v > 0f ? v : throw new StrictJsonException($"{o.Where}: '{key}' must be above 0, found {v}.");
    }

    private static float NonNegative(StrictJsonObject o, string key, float fallback)
    {
        var v = o.OptFloat(key, fallback);
        return v >= 0f ? v : throw new StrictJsonException($"{o.Where}: '{key}' must be 0 or more, found {v}.");
    }

    /// <summary>A seed from the name (FNV-1a), the same in every process.</summary>
    public static int StableHash(string text)
    {
        // The multiplication is meant to wrap at 32 bits. Whole UTF-16 units are mixed in, not
        // bytes. Any change here alters the sound of every definition that has no seed of its own.
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in text)
            {
                h = (h ^ c) * 16777619u;
            }

            return (int)h;
        }
    }
}
