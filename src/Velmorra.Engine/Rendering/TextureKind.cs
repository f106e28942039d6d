namespace Velmorra.Engine.Rendering;

/// <summary>Procedural surface textures, made once when first used; the material's colour tints them.</summary>
public enum TextureKind
{
    None,
    Wood,
    Plaster,
    Tiles,
    Fabric,
    Stone,
    Metal,
    Wallpaper,
    Brick,
}
