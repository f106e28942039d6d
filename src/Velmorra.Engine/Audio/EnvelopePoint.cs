namespace Velmorra.Engine.Audio;

/// <summary>A gain at a time from the start of a layer; gains between points are straight lines.</summary>
public readonly record struct EnvelopePoint(float Time, float Gain);
