using System.Numerics;

namespace Velmorra.Engine.Audio;

/// <summary>
/// Turns a 3D voice into gain and pan for a stereo device: distance falls off by the voice's
/// rolloff (inverse: min / distance, full within the minimum, no further beyond the maximum;
/// linear: to silence at the maximum); pan follows the direction seen from the listener, narrowed
/// by the spread (0: a point, 180: no panning, 360: mirrored); the spatial blend mixes between
/// flat and all of that.
/// </summary>
public static class AudioSpatializer
{
    public static SpatialMix Mix(in AudioVoice voice, in AudioListenerPose listener, float masterVolume = 1f)
    {
        var blend = Math.Clamp(voice.SpatialBlend, 0f, 1f);
        var flat = voice.Volume * masterVolume;
        if (blend <= 0f)
        {
            return new SpatialMix(flat, 0f);
        }

        var offset = voice.Position - listener.Position;
        var distance = offset.Length();
        var attenuation = Attenuation(voice.Rolloff, distance, voice.MinDistance, voice.MaxDistance);
        var pan = 0f;
        if (distance > 1e-4f)
        {
            var side = Vector3.Dot(offset / distance, listener.Right);
            pan = side * MathF.Cos(voice.Spread * 0.5f * MathF.PI / 180f);
        }

        var gain = flat * (1f - blend + (blend * attenuation));
        return new SpatialMix(gain, Math.Clamp(pan * blend, -1f, 1f));
    }

    /// <summary>0..1: how much of a 3D sound is left at this distance.</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        var min = MathF.Max(minDistance, 1e-3f);
        var max = MathF.Max(maxDistance, min);
        if (rolloff == AudioRolloff.Linear)
        {
            return max <= min ? (distance <= min ? 1f : 0f) : Math.Clamp((max - distance) / (max - min), 0f, 1f);
        }

        return min / Math.Clamp(distance, min, max);
    }
}
