namespace Velmorra.Engine.Audio;

/// <summary>How loud a voice is and where it sits left (-1) to right (+1), for a stereo device.</summary>
public readonly record struct SpatialMix(float Gain, float Pan);
