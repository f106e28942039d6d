namespace Velmorra.Rendering;

/// <summary>Value noise that wraps at a whole number of cells, so textures tile without seams. Deterministic per seed.</summary>
internal readonly struct TileableNoise(int seed)
{
    /// <summary>0..1 at (x, y) in cells, repeating every <paramref name="period"/> cells.</summary>
    public float Value(float x, float y, int period) => Value(x, y, period, period);

    /// <summary>As <see cref="Value(float, float, int)"/> with a period of its own for each axis (streaks).</summary>
    public float Value(float x, float y, int periodX, int periodY)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        var sx = fx * fx * (3f - (2f * fx));
        var sy = fy * fy * (3f - (2f * fy));
        var a = Hash(xi, yi, periodX, periodY);
        var b = Hash(xi + 1, yi, periodX, periodY);
        var c = Hash(xi, yi + 1, periodX, periodY);
        var d = Hash(xi + 1, yi + 1, periodX, periodY);
        return Lerp(Lerp(a, b, sx), Lerp(c, d, sx), sy);
    }

    /// <summary>Fractal sum of octaves in 0..1; (u, v) in 0..1 over the texture.</summary>
    public float Fbm(float u, float v, int basePeriod, int octaves, float gain = 0.5f)
    {
        var sum = 0f;
        var amp = 1f;
        var norm = 0f;
        var period = basePeriod;
        for (var i = 0; i < octaves; i++)
        {
            sum += amp * Value(u * period, v * period, period);
            norm += amp;
            amp *= gain;
            period *= 2;
        }

        return sum / norm;
    }

    /// <summary>0..1 for a lattice point, wrapping at the period.</summary>
    public float Hash(int x, int y, int periodX, int periodY)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        return Hash01(x, y, seed);
    }

    public static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393) + (uint)(y * 668265263) + (uint)(seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
