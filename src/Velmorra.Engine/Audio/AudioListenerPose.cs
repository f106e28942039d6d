using System.Numerics;

namespace Velmorra.Engine.Audio;

/// <summary>Where the ears are and which way they face (world space).</summary>
public readonly record struct AudioListenerPose(Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Right)
{
    public static readonly AudioListenerPose Origin = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
}
