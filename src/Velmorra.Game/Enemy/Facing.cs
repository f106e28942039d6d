using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Enemy;

/// <summary>The turning arithmetic of the catch and the view test, with their exact thresholds.</summary>
internal static class Facing
{
    private const float Degrees = 57.29578f;

    // Rotations closer than this (four-component dot product) count as the same.
    private const float SameRotation = 0.999999f;

    /// <summary>The rotation that looks along the direction with the world's up as up.</summary>
    public static Quaternion Look(Vector3 direction) => Rotation.LookRotation(direction, Rotation.Up);

    /// <summary>Angle between two rotations in degrees; 0 within the same-rotation threshold.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var c = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return c > SameRotation ? 0f : 2f * MathF.Acos(c) * Degrees;
    }

    /// <summary>Moves <paramref name="from"/> towards <paramref name="to"/> by at most the given degrees.</summary>
    public static Quaternion Turn(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Angle between two vectors in degrees; 0 when either is (nearly) zero.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        var root = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (root < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / root, -1f, 1f)) * Degrees;
    }

    /// <summary>Spherical interpolation along the shorter arc; t outside 0..1 carries on past the ends.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }

        if (dot > 0.9995f)
        {
            // Nearly the same: a straight blend is exact enough and avoids dividing by a tiny sine.
            return Quaternion.Normalize(new Quaternion(
                a.X + ((b.X - a.X) * t),
                a.Y + ((b.Y - a.Y) * t),
                a.Z + ((b.Z - a.Z) * t),
                a.W + ((b.W - a.W) * t)));
        }

        var theta = MathF.Acos(dot);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(new Quaternion(
            (a.X * wa) + (b.X * wb),
            (a.Y * wa) + (b.Y * wb),
            (a.Z * wa) + (b.Z * wb),
            (a.W * wa) + (b.W * wb)));
    }
}
