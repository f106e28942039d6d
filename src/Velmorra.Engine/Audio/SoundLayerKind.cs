namespace Velmorra.Engine.Audio;

public enum SoundLayerKind
{
    /// <summary>Noise of a colour.</summary>
    Noise,

    /// <summary>A periodic wave, optionally sweeping, wobbling or wandering in pitch.</summary>
    Tone,

    /// <summary>Sparse random clicks (wood grain, a ratchet, gravel).</summary>
    Crackle,
}
