using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Content;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;

namespace Velmorra.Rendering;

/// <summary>
/// Sprites by name: "sprites/NAME.png" of the content, else one of the few drawn in code ("circle",
/// "ring", "blood", "vignette"). An unknown name is logged once and drawn as a plain colour.
/// </summary>
internal sealed unsafe class SpriteLibrary : IDisposable
{
    private readonly ContentRoots _content;
    private readonly DebugLog _log;
    private readonly Dictionary<string, Texture2D?> _sprites = new(StringComparer.Ordinal);

    public SpriteLibrary(ContentRoots content, DebugLog log)
    {
        _content = content;
        _log = log;
    }

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (_sprites.TryGetValue(name, out var known))
        {
            return known;
        }

        Texture2D? texture = null;
        // The image loader reads the file itself: a FIFO or a huge file must not reach it.
        var path = _content.FindAll($"sprites/{name}.png").FirstOrDefault(p => BoundedFile.Fits(p, BoundedFile.ContentLimit));
        if (path != null)
        {
            var t = Raylib.LoadTexture(path);
            if (t.Id != 0)
            {
                texture = t;
            }
        }

        texture ??= BuiltIn(name);
        if (texture is { } made)
        {
            Raylib.GenTextureMipmaps(ref made);
            Raylib.SetTextureFilter(made, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(made, TextureWrap.Clamp);
            texture = made;
        }
        else
        {
            _log.Warning($"Sprite '{name}' is not in the content; it is drawn as its colour.");
        }

        _sprites[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _sprites.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        _sprites.Clear();
    }

    private static Texture2D? BuiltIn(string name)
    {
        const int n = 256;
        Func<Vector2, float>? alpha = name switch
        {
            "circle" => static p => Edge(1f - p.Length(), n),
            "ring" => static p => MathF.Min(Edge(1f - p.Length(), n), Edge(p.Length() - 0.84f, n)),
            "vignette" => static p => Math.Clamp((p.Length() - 0.45f) / 0.75f, 0f, 1f),
            "blood" => Blood,
            _ => null,
        };
        if (alpha == null)
        {
            return null;
        }

        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var p = new Vector2(((x + 0.5f) / n * 2f) - 1f, ((y + 0.5f) / n * 2f) - 1f);
                var i = ((y * n) + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(alpha(p), 0f, 1f) * 255f);
            }
        }

        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    // A one-pixel soft edge, so the shapes stay smooth when scaled.
    private static float Edge(float inside, int size) => Math.Clamp((inside * size * 0.5f) + 0.5f, 0f, 1f);

    private static readonly TileableNoise BloodNoise = new(71);

    // Splatters around the edges of the screen, thick at the border and in drips.
    private static float Blood(Vector2 p)
    {
        var u = (p.X + 1f) * 0.5f;
        var v = (p.Y + 1f) * 0.5f;
        var border = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        var noise = BloodNoise.Fbm(u, v, 4, 5);
        var drip = MathF.Max(0f, BloodNoise.Fbm(u * 1f, 0.1f, 16, 2) - 0.55f) * 4f * (1f - v);
        var amount = ((border - 0.55f) * 2.2f) + ((noise - 0.5f) * 1.6f) + drip;
        return Math.Clamp(amount * 3f, 0f, 1f) * (0.75f + (0.25f * noise));
    }
}
