namespace Velmorra.Engine.Audio;

/// <summary>What one voice added to the last block of a mix (one frame of the game): peak and RMS on each channel, 0..1.</summary>
public readonly record struct VoiceLevels(int VoiceId, string ClipName, double StartSeconds, float PeakLeft, float PeakRight, float RmsLeft, float RmsRight);
