using Velmorra.Engine.Content;

namespace Velmorra.Engine.Rendering;

/// <summary>How a surface looks: a tint, a procedural texture and how often it repeats per metre.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    public TextureKind Texture { get; set; } = TextureKind.None;

    /// <summary>Texture repeats per metre of surface.</summary>
    public float Tiling { get; set; } = 1f;

    /// <summary>Light the surface gives off by itself (lamp shades, candle flames); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 matte .. 1 polished: the strength of the highlights.</summary>
    public float Gloss { get; set; } = 0.1f;

    /// <summary>Light of its own at the silhouette, strongest where the surface turns away from the eye (the ghost's cold edge); black for none.</summary>
    public Color Rim { get; set; } = Color.Black;

    public Material Clone() => (Material)MemberwiseClone();
}
