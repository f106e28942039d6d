namespace Velmorra.Engine.Audio;

/// <summary>A small fast generator (xorshift64*) so a sound comes out the same on every machine and run.</summary>
internal struct SynthRandom
{
    private ulong _state;

    public SynthRandom(int seed, int stream)
    {
        // SplitMix64 spreads nearby seeds apart.
        var z = ((ulong)(uint)seed << 32 | (uint)stream) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return ((_state * 0x2545F4914F6CDD1DUL) >> 40) / (float)(1UL << 24);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (NextFloat() * 2f) - 1f;
}
