using System.Numerics;

namespace Velmorra.Engine.Animation;

/// <summary>Keys of one property of one object, found by a child path from the playing object ("" is the object itself).</summary>
public sealed class ClipTrack
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    public ClipTrack(string path, AnimatedProperty property, IReadOnlyList<Keyframe> keys, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }

        var sorted = keys.OrderBy(k => k.Time).ToArray();
        foreach (var k in sorted)
        {
            if (!float.IsFinite(k.Time) || k.Time < 0f)
            {
                throw new ArgumentException($"Key time {k.Time} must be a number of 0 or more.", nameof(keys));
            }
        }

        Path = path;
        Property = property;
        Interpolation = property == AnimatedProperty.Active ? KeyInterpolation.Step : interpolation;
        _times = sorted.Select(k => k.Time).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public KeyInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    /// <summary>Time of the last key.</summary>
    public float End => _times[^1];

    public Keyframe this[int index] => new(_times[index], _values[index]);

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public Vector4 Evaluate(float time)
    {
        var times = _times;
        if (time <= times[0] || times.Length == 1)
        {
            return _values[0];
        }

        if (time >= times[^1])
        {
            return _values[^1];
        }

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        if (Interpolation == KeyInterpolation.Step)
        {
            return _values[lo];
        }

        var span = times[hi] - times[lo];
        var t = span <= 0f ? 1f : (time - times[lo]) / span;
        if (Interpolation == KeyInterpolation.Smooth)
        {
            t = t * t * (3f - (2f * t));
        }

        return Vector4.Lerp(_values[lo], _values[hi], t);
    }
}
