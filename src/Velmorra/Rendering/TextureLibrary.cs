using Raylib_cs;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>One GPU texture and one raylib material (the world shader) per texture kind, made on first use.</summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Shader _shader;
    private readonly Dictionary<TextureKind, (Texture2D Texture, Raylib_cs.Material Material)> _made = new();
    private int _anisotropy = 1;

    public TextureLibrary(Shader shader) => _shader = shader;

    /// <summary>
    /// How many samples a read may take along the slope of a surface seen edge-on (1: trilinear alone).
    /// A change makes the textures anew (on the next use) rather than changing the filter of live ones:
    /// the software driver stays slow for good after that.
    /// </summary>
    public void UseAnisotropy(int samples)
    {
        samples = Math.Max(1, samples);
        if (samples == _anisotropy)
        {
            return;
        }

        _anisotropy = samples;
        Dispose();
    }

    public Raylib_cs.Material MaterialFor(TextureKind kind)
    {
        if (!_made.TryGetValue(kind, out var entry))
        {
            var texture = Make(kind);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = _shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            entry = (texture, material);
            _made[kind] = entry;
        }

        return entry.Material;
    }

    public void Dispose()
    {
        foreach (var (texture, material) in _made.Values)
        {
            Raylib.UnloadTexture(texture);
            // The material's maps were allocated by raylib; its shader and texture are owned elsewhere.
            Raylib.MemFree(material.Maps);
        }

        _made.Clear();
    }

    private Texture2D Make(TextureKind kind)
    {
        var size = kind == TextureKind.None ? 4 : ProceduralTextures.Size;
        var pixels = ProceduralTextures.Generate(kind, size);
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Floors and walls seen edge-on blur into mush or moire with mipmaps alone; the driver
        // keeps the trilinear filter and samples along the slope (a driver without it logs and goes on).
        if (_anisotropy > 1)
        {
            Rlgl.TextureParameters(texture.Id, (int)TextureFilters.Anisotropic, _anisotropy);
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
