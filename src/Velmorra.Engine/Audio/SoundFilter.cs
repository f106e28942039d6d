namespace Velmorra.Engine.Audio;

/// <summary>A resonant filter on a layer; the cutoff may sweep to <see cref="CutoffEnd"/> over the layer.</summary>
public sealed record SoundFilter(SoundFilterKind Kind, float Cutoff, float? CutoffEnd = null, float Q = 0.707f);
