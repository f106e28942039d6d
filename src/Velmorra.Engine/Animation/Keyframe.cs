using System.Numerics;

namespace Velmorra.Engine.Animation;

/// <summary>A value at a time in a clip; unused components of the value are 0.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value)
{
    public Keyframe(float time, float value)
        : this(time, new Vector4(value, 0f, 0f, 0f))
    {
    }

    public Keyframe(float time, Vector3 value)
        : this(time, new Vector4(value, 0f))
    {
    }
}
