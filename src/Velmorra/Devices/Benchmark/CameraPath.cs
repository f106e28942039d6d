using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Devices.Benchmark;

/// <summary>
/// A camera's flight as key poses at times (eye position, yaw and pitch in degrees), straight lines
/// between them: a spline would swing through the walls at a doorway.
/// </summary>
internal sealed class CameraPath
{
    private readonly Key[] _keys;

    public CameraPath(params Key[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A path needs at least one key.", nameof(keys));
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time <= keys[i - 1].Time)
            {
                throw new ArgumentException("Path keys must come in rising time.", nameof(keys));
            }
        }

        _keys = keys;
    }

    public float Duration => _keys[^1].Time;

    public IReadOnlyList<Key> Keys => _keys;

    /// <summary>The pose at a time (held at the ends).</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        var i = 0;
        while (i < _keys.Length - 1 && _keys[i + 1].Time <= time)
        {
            i++;
        }

        var a = _keys[i];
        var b = _keys[Math.Min(i + 1, _keys.Length - 1)];
        var t = b.Time > a.Time ? Math.Clamp((time - a.Time) / (b.Time - a.Time), 0f, 1f) : 0f;
        var position = Vector3.Lerp(a.Position, b.Position, t);
        var yaw = a.Yaw + (Shortest(b.Yaw - a.Yaw) * t);
        var pitch = a.Pitch + ((b.Pitch - a.Pitch) * t);
        return (position, Rotation.Euler(pitch, yaw, 0f));
    }

    private static float Shortest(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    internal readonly record struct Key(float Time, Vector3 Position, float Yaw, float Pitch = 0f);
}
