namespace Velmorra.Engine.Audio;

/// <summary>
/// A sound of the bank: its length, seed, layers, and how it is finished (peak level, overall
/// gain, and for a loop a cross-fade of its tail into its head so it repeats without a seam).
/// </summary>
public sealed record SoundDefinition(
    string Name,
    float Length,
    int Seed,
    IReadOnlyList<SoundLayer> Layers,
    float Gain = 1f,
    float Peak = 0.9f,
    bool Loop = false)
{
    /// <summary>Identifies the definition's exact text (with the sample rate) for the shared cache.</summary>
    internal string CacheKey { get; init; } = string.Empty;
}
