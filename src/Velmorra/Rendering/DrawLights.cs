using System.Numerics;

namespace Velmorra.Rendering;

/// <summary>
/// The lights bound to one draw, as the world shader takes them: spot and point lights apart, and the
/// halos apart again, since a lamp's glow in the fog shows on draws its light never reaches.
/// </summary>
internal sealed class DrawLights
{
    private const int Max = LitShader.MaxLights;

    public readonly Vector4[] SpotPosRange = new Vector4[Max];
    public readonly Vector4[] SpotColorInner = new Vector4[Max];
    public readonly Vector4[] SpotDirOuter = new Vector4[Max];
    public readonly Vector4[] PointPosRange = new Vector4[Max];
    public readonly Vector4[] PointColor = new Vector4[Max];
    public readonly Vector4[] HazePos = new Vector4[Max];
    public readonly Vector4[] HazeColorInner = new Vector4[Max];
    public readonly Vector4[] HazeDirOuter = new Vector4[Max];

    private readonly int[] _picked = new int[Max];
    private readonly float[] _scores = new float[Max];

    public int SpotCount { get; private set; }

    public int PointCount { get; private set; }

    public int HazeSpotCount { get; private set; }

    public int HazeCount { get; private set; }

    public int LitCount => SpotCount + PointCount;

    /// <summary>The plain path: every light of the view on every pixel.</summary>
    public void BindAll(ViewLights view, bool haze)
    {
        var n = 0;
        for (var i = 0; i < view.Count; i++)
        {
            _picked[n++] = i;
        }

        Write(view, n);
        WriteHaze(view, haze, default, default, 0f, all: true);
    }

    /// <summary>
    /// The lights whose reach touches the box, brightest there first, at most <paramref name="cap"/>; the
    /// halos whose reach touches the lines of sight from the eye to the box.
    /// </summary>
    public void BindFor(ViewLights view, Vector3 min, Vector3 max, Vector3 eye, int cap, bool haze)
    {
        cap = Math.Clamp(cap, 0, Max);
        var centre = (min + max) * 0.5f;
        var radius = (max - min).Length() * 0.5f;
        var n = 0;
        for (var i = 0; i < view.Count; i++)
        {
            ref readonly var light = ref view[i];
            var s = light.Sample;
            var nearest = Vector3.Clamp(s.Position, min, max);
            var d2 = Vector3.DistanceSquared(nearest, s.Position);
            if (d2 >= s.Range * s.Range || (light.IsSpot && !ConeTouches(light, centre, radius)))
            {
                continue;
            }

            var score = light.Brightness * ViewLights.Falloff(MathF.Sqrt(d2), s.Range);
            if (n == cap && (cap == 0 || score <= _scores[n - 1]))
            {
                continue;
            }

            // Insert by falling score; the weakest drops off the end when full.
            var at = n < cap ? n++ : n - 1;
            while (at > 0 && _scores[at - 1] < score)
            {
                _picked[at] = _picked[at - 1];
                _scores[at] = _scores[at - 1];
                at--;
            }

            _picked[at] = i;
            _scores[at] = score;
        }

        Write(view, n);
        WriteHaze(view, haze, eye, centre, radius, all: false);
    }

    private static bool ConeTouches(in ViewLight light, Vector3 centre, float radius)
    {
        var s = light.Sample;
        var v = centre - s.Position;
        var d = v.Length();
        if (d <= radius)
        {
            return true;
        }

        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(v, s.Direction) / d, -1f, 1f));
        return angle - MathF.Asin(radius / d) <= light.HalfOuter;
    }

    /// <summary>Distance from a point to the segment a..b.</summary>
    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + (ab * t));
    }

    private void Write(ViewLights view, int n)
    {
        SpotCount = 0;
        PointCount = 0;
        for (var k = 0; k < n; k++)
        {
            ref readonly var light = ref view[_picked[k]];
            var s = light.Sample;
            if (light.IsSpot)
            {
                SpotPosRange[SpotCount] = new Vector4(s.Position, s.Range);
                SpotColorInner[SpotCount] = new Vector4(s.Color, s.CosInner);
                SpotDirOuter[SpotCount] = new Vector4(s.Direction, s.CosOuter);
                SpotCount++;
            }
            else
            {
                PointPosRange[PointCount] = new Vector4(s.Position, s.Range);
                PointColor[PointCount] = new Vector4(s.Color, 0f);
                PointCount++;
            }
        }
    }

    private void WriteHaze(ViewLights view, bool haze, Vector3 eye, Vector3 centre, float radius, bool all)
    {
        HazeSpotCount = 0;
        HazeCount = 0;
        if (!haze)
        {
            return;
        }

        // Spots first: the shader's first loop gives them their beam.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < view.Count; i++)
            {
                ref readonly var light = ref view[i];
                if (light.IsSpot != (pass == 0))
                {
                    continue;
                }

                var s = light.Sample;
                if (!all && SegmentDistance(s.Position, eye, centre) > LitShader.HazeReach + radius)
                {
                    continue;
                }

                HazePos[HazeCount] = new Vector4(s.Position, 0f);
                HazeColorInner[HazeCount] = new Vector4(s.Color, s.CosInner);
                HazeDirOuter[HazeCount] = new Vector4(s.Direction, s.CosOuter);
                HazeCount++;
            }

            if (pass == 0)
            {
                HazeSpotCount = HazeCount;
            }
        }
    }
}
