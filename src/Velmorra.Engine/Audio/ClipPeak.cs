namespace Velmorra.Engine.Audio;

/// <summary>A clip in a capture: how often it started and the loudest it reached on each side (0..1 of full scale).</summary>
public readonly record struct ClipPeak(int Starts, float PeakLeft, float PeakRight);
