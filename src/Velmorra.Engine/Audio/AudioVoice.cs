using System.Numerics;

namespace Velmorra.Engine.Audio;

/// <summary>
/// What the backend should be playing for one voice: a source's clip or one of its one-shots, or
/// a one-shot in the world. <see cref="Volume"/> is the source's volume times the one-shot's scale
/// times its group's volume (0 when muted), before the master volume, which comes with the listener.
/// </summary>
public readonly record struct AudioVoice(
    int VoiceId,
    int SourceId,
    AudioClip Clip,
    float Volume,
    float Pitch,
    bool Loop,
    Vector3 Position,
    float SpatialBlend,
    float Spread,
    float MinDistance,
    float MaxDistance,
    bool IsOneShot,
    AudioRolloff Rolloff = AudioRolloff.Inverse);
