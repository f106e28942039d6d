/*
 * Describes a box, sphere or capsule that NavigationWorld makes from a collider and hands to the
 * mesh builder. The factory methods normalise the input, and the private constructor stores it
 * unchanged. Bounds gives an axis-aligned box around the shape, while Intersect finds the heights
 * at which a vertical line enters and leaves it. Capsules are tested as a series of spheres, so
 * they share IntersectSphere with real spheres. Kind decides which of the fields carry meaning.
 */
using System.Numerics;

namespace Velmorra.Engine.Navigation;

/// <summary>One solid shape of the bake input, in world space.</summary>
internal readonly struct NavSource
{
    private NavSource(NavSourceKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, Vector3 a, Vector3 b)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        A = a;
        B = b;
    }

    public NavSourceKind Kind { get; }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    public Vector3 HalfExtents { get; }

    public float Radius { get; }

    /// <summary>Ends of a capsule's inner segment.</summary>
    public Vector3 A { get; }

    public Vector3 B { get; }

    /// <summary>
    /// Rotation must have unit length because IntersectBox uses its conjugate as the inverse.
    /// Absolute half extents keep each pair of faces in order when a size is negative.
    /// </summary>
    public static NavSource Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(NavSourceKind.Box, center, Quaternion.Normalize(rotation), Vector3.Abs(halfExtents), 0f, default, default);

    public static NavSource Sphere(Vector3 center, float radius) =>
        new(NavSourceKind.Sphere, center, Quaternion.Identity, default, MathF.Abs(radius), default, default);

    /// <summary>
    /// Center is only the midpoint here; Bounds and Intersect work from A, B and Radius.
    /// </summary>
    public static NavSource Capsule(Vector3 a, Vector3 b, float radius) =>
        new(NavSourceKind.Capsule, (a + b) * 0.5f, Quaternion.Identity, default, MathF.Abs(radius), a, b);

    /// <summary>World-space bounds on the ground plane (x, z) and in height.</summary>
    public void Bounds(out Vector3 min, out Vector3 max)
    {
        switch (Kind)
        {
            case NavSourceKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var h = HalfExtents;
                // Each world half size sums how far the three rotated box axes reach along that
                // world axis. A box with half extents of 1 turned 45 degrees about y reaches 0.707
                // + 0.707 = 1.414 in x and z, and still 1 in y.
                var e = new Vector3(
                    (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                    (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                    (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                min = Center - e;
                max = Center + e;
                break;
            }

            case NavSourceKind.Sphere:
                min = Center - new Vector3(Radius);
                max = Center + new Vector3(Radius);
                break;
            default:
                min = Vector3.Min(A, B) - new Vector3(Radius);
                max = Vector3.Max(A, B) + new Vector3(Radius);
                break;
        }
    }

    /// <summary>Where the vertical line through (x, z) runs inside the shape, and the slope of its top.</summary>
    public bool Intersect(float x, float z, out float low, out float high, out float topNormalY)
    {
        low = high = topNormalY = 0f;
        switch (Kind)
        {
            case NavSourceKind.Box:
                return IntersectBox(x, z, out low, out high, out topNormalY);
            case NavSourceKind.Sphere:
                return IntersectSphere(Center, x, z, out low, out high, out topNormalY);
            default:
            {
                // A capsule as a row of spheres along its segment: close enough for pillars and pipes.
                var any = false;
                // Nine centres, both ends included, lie an eighth of the segment apart: 0.25 for a
                // segment of length 2. Between them the surface dips a little below the true
                // capsule.
                const int samples = 9;
                for (var i = 0; i < samples; i++)
                {
                    var c = Vector3.Lerp(A, B, i / (samples - 1f));
                    if (!IntersectSphere(c, x, z, out var lo, out var hi, out var ny))
                    {
                        continue;
                    }

                    // The slope must come from the sphere with the highest top, as that is the
                    // surface reported in high.
                    if (!any || hi > high)
                    {
                        high = hi;
                        topNormalY = ny;
                    }

                    // All hits merge into one run from the lowest bottom to the highest top, so
                    // gaps between the spheres count as solid.
                    low = any ? MathF.Min(low, lo) : lo;
                    any = true;
                }

                return any;
            }
        }
    }

    private bool IntersectSphere(Vector3 c, float x, float z, out float low, out float high, out float ny)
    {
        var dx = x - c.X;
        var dz = z - c.Z;
        var q = (Radius * Radius) - (dx * dx) - (dz * dz);
        // A zero radius is refused before it can divide ny. A line that just touches the rim still
        // hits, with low equal to high and ny 0.
        if (q < 0f || Radius <= 0f)
        {
            low = high = ny = 0f;
            return false;
        }

        var s = MathF.Sqrt(q);
        low = c.Y - s;
        high = c.Y + s;
        ny = s / Radius;
        return true;
    }

    private bool IntersectBox(float x, float z, out float low, out float high, out float ny)
    {
        low = high = ny = 0f;
        var inverse = Quaternion.Conjugate(Rotation);
        // The line starts at world height 0 and runs along unit y, and rotation keeps lengths, so
        // the distances t0 and t1 found in box space are world heights as they stand.
        var o = Vector3.Transform(new Vector3(x, 0f, z) - Center, inverse);
        var d = Vector3.Transform(Vector3.UnitY, inverse);
        var t0 = float.NegativeInfinity;
        var t1 = float.PositiveInfinity;
        var exitAxis = -1;
        var exitSign = 1f;
        for (var k = 0; k < 3; k++)
        {
            var ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            var dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            var hk = k == 0 ? HalfExtents.X : k == 1 ? HalfExtents.Y : HalfExtents.Z;
            // The line runs parallel to this pair of faces: outside them it misses the box,
            // between them they put no limit on the heights. This also avoids dividing by almost
            // zero.
            if (MathF.Abs(dk) < 1e-8f)
            {
                if (MathF.Abs(ok) > hk)
                {
                    return false;
                }

                continue;
            }

            var ta = (-hk - ok) / dk;
            var tb = (hk - ok) / dk;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
            }

            t0 = MathF.Max(t0, ta);
            // The nearest exit ends the run, and its face is the top surface. Moving towards plus
            // on an axis leaves through the plus face, hence the sign.
            if (tb < t1)
            {
                t1 = tb;
                exitAxis = k;
                exitSign = dk > 0f ? 1f : -1f;
            }
        }

        // Entering one pair of faces after leaving another is a miss. An upright box at height 2
        // with half height 1 gives t0 = 1 and t1 = 3, with y as the exit axis.
        if (t0 > t1 || exitAxis < 0)
        {
            return false;
        }

        var localNormal = exitAxis == 0 ? new Vector3(exitSign, 0, 0) : exitAxis == 1 ? new Vector3(0, exitSign, 0) : new Vector3(0, 0, exitSign);
        // Turned back to world space, the exit normal points upwards: 1 for a level top, about
        // 0.87 for a top tilted by 30 degrees.
        ny = Vector3.Transform(localNormal, Rotation).Y;
        low = t0;
        high = t1;
        return true;
    }
}
