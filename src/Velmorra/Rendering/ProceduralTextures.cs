using System.Numerics;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>
/// Surface textures drawn in code: RGBA bytes of a square image that tiles. Mostly grey with a little
/// hue, so the material's colour decides the surface's colour. One texture spans one metre at tiling 1.
/// </summary>
internal static class ProceduralTextures
{
    /// <summary>512 pixels a repeat: sharp on a wall a step away; rows are drawn in parallel, about 20 ms a texture.</summary>
    public const int Size = 512;

    public static byte[] Generate(TextureKind kind, int size = Size)
    {
        var px = new byte[size * size * 4];
        Func<int, int, int, Vector3> shade = kind switch
        {
            TextureKind.Wood => Wood,
            TextureKind.Plaster => Plaster,
            TextureKind.Tiles => Tiles,
            TextureKind.Fabric => Fabric,
            TextureKind.Stone => Stone,
            TextureKind.Metal => Metal,
            TextureKind.Wallpaper => Wallpaper,
            TextureKind.Brick => Brick,
            _ => static (_, _, _) => Vector3.One,
        };
        Parallel.For(0, size, y =>
        {
            for (var x = 0; x < size; x++)
            {
                var c = Vector3.Clamp(shade(x, y, size), Vector3.Zero, Vector3.One);
                var i = ((y * size) + x) * 4;
                px[i] = (byte)(c.X * 255f);
                px[i + 1] = (byte)(c.Y * 255f);
                px[i + 2] = (byte)(c.Z * 255f);
                px[i + 3] = 255;
            }
        });

        return px;
    }

    private static readonly TileableNoise N1 = new(11);
    private static readonly TileableNoise N2 = new(23);
    private static readonly TileableNoise N3 = new(37);

    // Four planks across the texture, grain along u, butt joints at a random place per plank.
    private static Vector3 Wood(int x, int y, int size)
    {
        float u = (float)x / size, v = (float)y / size;
        const int planks = 4;
        var plank = (int)(v * planks);
        var pv = (v * planks) - plank;
        var joint = TileableNoise.Hash01(plank, 7, 5);
        var pu = u + joint;
        var seed = TileableNoise.Hash01(plank, 0, 9);
        var warp = N1.Fbm(u, v, 4, 3) * 3f;
        var grain = MathF.Sin(((pv * 9f) + warp + (seed * 20f)) * MathF.PI * 2f);
        grain = (grain * 0.5f) + 0.5f;
        var fine = N2.Fbm(u * 1f, v, 64, 2);
        var knot = MathF.Max(0f, N3.Fbm(u, v, 8, 2) - 0.68f) * 2.5f;
        var b = 0.62f + (0.16f * grain) + (0.12f * (fine - 0.5f)) + ((seed - 0.5f) * 0.22f) - knot;
        // Dark gaps between planks and at the joints.
        var edge = MathF.Min(pv, 1f - pv) * size / planks;
        var ju = pu - MathF.Floor(pu);
        var jointEdge = MathF.Min(ju, 1f - ju) * size;
        var k = size / 256f;
        if (edge < 1.6f * k || jointEdge < 1.2f * k)
        {
            b *= 0.35f;
        }

        return new Vector3(b * 1.06f, b, b * 0.9f);
    }

    // Old plaster: blotches, water stains, fine grit and a few hairline cracks.
    private static Vector3 Plaster(int x, int y, int size)
    {
        float u = (float)x / size, v = (float)y / size;
        var blotch = N1.Fbm(u, v, 4, 4);
        var grit = N2.Fbm(u, v, 64, 2);
        var stain = MathF.Max(0f, N3.Fbm(u, v, 3, 4) - 0.55f) * 2.2f;
        var b = 0.8f + ((blotch - 0.5f) * 0.22f) + ((grit - 0.5f) * 0.1f);
        // Hairline cracks: a contour of one noise, only where another lets them run.
        var crack = MathF.Abs(N2.Fbm(u, v, 6, 5) - 0.5f);
        var crackArea = N1.Fbm(u + 0.37f, v + 0.11f, 3, 2);
        if (crack < 0.004f && crackArea > 0.6f)
        {
            b *= 0.72f + (crack * 40f);
        }

        var c = new Vector3(b, b * 0.98f, b * 0.93f);
        return c - (new Vector3(0.18f, 0.22f, 0.32f) * stain);
    }

    // Four by four square tiles with grout, each a little different, with a soft bevel.
    private static Vector3 Tiles(int x, int y, int size)
    {
        const int count = 4;
        var cell = size / count;
        int tx = x / cell, ty = y / cell;
        float lx = x % cell, ly = y % cell;
        var k = size / 256f;
        var d = MathF.Min(MathF.Min(lx, cell - 1 - lx), MathF.Min(ly, cell - 1 - ly)) / k;
        if (d < 2f)
        {
            var g = 0.3f + (N1.Fbm((float)x / size, (float)y / size, 32, 2) * 0.1f);
            return new Vector3(g);
        }

        var tone = TileableNoise.Hash01(tx, ty, 3);
        var b = 0.78f + ((tone - 0.5f) * 0.12f) + ((N2.Fbm((float)x / size, (float)y / size, 16, 3) - 0.5f) * 0.08f);
        if (d < 5f)
        {
            b += (5f - d) * 0.025f;
        }

        return new Vector3(b, b, b * 0.98f);
    }

    // A soft weave with mottling.
    private static Vector3 Fabric(int x, int y, int size)
    {
        float u = (float)x / size, v = (float)y / size;
        var k = size / 256f;
        var warp = MathF.Sin(x * MathF.PI / (2f * k));
        var weft = MathF.Sin(y * MathF.PI / (2f * k));
        var weave = 0.5f + (0.5f * warp * weft);
        var mottle = N1.Fbm(u, v, 8, 3);
        var b = 0.68f + (0.12f * weave) + ((mottle - 0.5f) * 0.25f);
        return new Vector3(b);
    }

    // Irregular stones (cells around jittered points) with dark mortar.
    private static Vector3 Stone(int x, int y, int size)
    {
        const int cells = 5;
        float u = (float)x / size * cells, v = (float)y / size * cells;
        int cu = (int)MathF.Floor(u), cv = (int)MathF.Floor(v);
        float best = float.MaxValue, second = float.MaxValue;
        var id = 0f;
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                int gx = cu + i, gy = cv + j;
                int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                var px = gx + 0.15f + (0.7f * TileableNoise.Hash01(wx, wy, 41));
                var py = gy + 0.15f + (0.7f * TileableNoise.Hash01(wx, wy, 43));
                var dist = MathF.Sqrt(((u - px) * (u - px)) + ((v - py) * (v - py)));
                if (dist < best)
                {
                    second = best;
                    best = dist;
                    id = TileableNoise.Hash01(wx, wy, 47);
                }
                else if (dist < second)
                {
                    second = dist;
                }
            }
        }

        var rough = N1.Fbm((float)x / size, (float)y / size, 16, 4);
        if (second - best < 0.06f)
        {
            return new Vector3(0.22f + (rough * 0.08f));
        }

        var b = 0.55f + ((id - 0.5f) * 0.2f) + ((rough - 0.5f) * 0.3f);
        return new Vector3(b, b * 0.98f, b * 0.95f);
    }

    // Brushed streaks along u with patches of rust.
    private static Vector3 Metal(int x, int y, int size)
    {
        float u = (float)x / size, v = (float)y / size;
        var streak = N1.Value(u * 4f, v * 128f, 4, 128);
        var b = 0.7f + ((streak - 0.5f) * 0.16f) + ((N2.Fbm(u, v, 8, 3) - 0.5f) * 0.1f);
        var rust = MathF.Max(0f, N3.Fbm(u, v, 4, 5) - 0.56f) * 3f;
        rust = MathF.Min(rust, 1f);
        var metal = new Vector3(b);
        var rusty = new Vector3(0.55f, 0.3f, 0.15f) * (0.7f + (0.6f * N2.Fbm(u, v, 32, 2)));
        return Vector3.Lerp(metal, rusty, rust);
    }

    // Faded striped paper with a small repeating motif, stains and a darker lower edge of grime.
    private static Vector3 Wallpaper(int x, int y, int size)
    {
        float u = (float)x / size, v = (float)y / size;
        var stripe = MathF.Cos(u * MathF.PI * 2f * 8f) > 0.55f ? 1f : 0f;
        float mu = (u * 8f) % 1f, mv = (v * 6f) % 1f;
        var motif = MathF.Max(0f, 1f - (MathF.Sqrt(((mu - 0.5f) * (mu - 0.5f) * 4f) + ((mv - 0.5f) * (mv - 0.5f))) * 3.2f));
        var age = N1.Fbm(u, v, 4, 4);
        var stain = MathF.Max(0f, N3.Fbm(u, v, 2, 4) - 0.58f) * 2.5f;
        var b = 0.78f - (0.08f * stripe) - (0.12f * motif) + ((age - 0.5f) * 0.2f);
        var c = new Vector3(b * 1.02f, b, b * 0.9f);
        return c - (new Vector3(0.15f, 0.2f, 0.3f) * stain);
    }

    // Staggered bricks, eight rows, mortar joints.
    private static Vector3 Brick(int x, int y, int size)
    {
        const int rows = 8;
        const int perRow = 4;
        var rowH = size / rows;
        var row = y / rowH;
        var shift = (row % 2) * (size / perRow / 2);
        var bw = size / perRow;
        var bx = ((x + shift) % size) / bw;
        float lx = (x + shift) % bw, ly = y % rowH;
        var rough = N1.Fbm((float)x / size, (float)y / size, 32, 3);
        // Joints straddle the brick edges, so the texture's own edges fall in the middle of a joint.
        var k = size / 256f;
        if (lx < 1.5f * k || lx > bw - (2.5f * k) || ly < 1.5f * k || ly > rowH - (2.5f * k))
        {
            return new Vector3(0.55f + (rough * 0.1f));
        }

        var tone = TileableNoise.Hash01(bx, row, 19);
        var b = 0.6f + ((tone - 0.5f) * 0.25f) + ((rough - 0.5f) * 0.25f);
        return new Vector3(b * 1.08f, b * 0.9f, b * 0.82f);
    }
}
